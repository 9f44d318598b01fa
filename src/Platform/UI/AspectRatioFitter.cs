using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Keeps its own rectangle at an aspect ratio (width divided by height) whenever the layout is rebuilt:
/// one side follows the other, or the rectangle fits inside or covers its parent's. An image shown
/// without distortion sets the ratio from its texture. Main thread only.
/// </summary>
public class AspectRatioFitter : UiBehaviour, ILayoutSelfController
{
    /// <summary>The smallest ratio kept; a smaller one (a texture 1000 times higher than wide) is raised to it.</summary>
    public const float MinAspectRatio = 0.001f;

    /// <summary>The largest ratio kept.</summary>
    public const float MaxAspectRatio = 1000f;

    [Authored]
    private AspectMode aspectMode;

    [Authored]
    private float aspectRatio = 1f;

    /// <summary>How the rectangle follows the ratio.</summary>
    public AspectMode AspectMode
    {
        get => aspectMode;
        set
        {
            aspectMode = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Width divided by height, kept between <see cref="MinAspectRatio"/> and <see cref="MaxAspectRatio"/>;
    /// a ratio that is not a number (a texture of no pixels) counts as 1.
    /// </summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            aspectRatio = float.IsNaN(value) ? 1f : Math.Clamp(value, MinAspectRatio, MaxAspectRatio);
            SetLayoutDirty();
        }
    }

    /// <summary>Asks for this element's layout to be rebuilt.</summary>
    public void SetLayoutDirty() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    void ILayoutSelfController.SetLayoutAlongAxis(int axis)
    {
        var rect = RectTransform;
        var ratio = float.IsNaN(aspectRatio) ? 1f : Math.Clamp(aspectRatio, MinAspectRatio, MaxAspectRatio);
        var parent = rect.Parent is RectTransform parentRect ? parentRect.Rect.Size : default;
        switch (aspectMode)
        {
            // Widths are laid out before heights, so the height can follow a width set this pass.
            case AspectMode.WidthControlsHeight when axis == 1:
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, rect.Rect.Width / ratio);
                break;
            case AspectMode.HeightControlsWidth when axis == 0:
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.Rect.Height * ratio);
                break;
            case AspectMode.FitInParent:
                rect.SetSizeWithCurrentAnchors(
                    (RectAxis)axis,
                    axis == 0 ? MathF.Min(parent.X, parent.Y * ratio) : MathF.Min(parent.Y, parent.X / ratio));
                break;
            case AspectMode.EnvelopeParent:
                rect.SetSizeWithCurrentAnchors(
                    (RectAxis)axis,
                    axis == 0 ? MathF.Max(parent.X, parent.Y * ratio) : MathF.Max(parent.Y, parent.X / ratio));
                break;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => SetLayoutDirty();
}
