using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Sizes its own rectangle to its minimum or preferred size (from its layout group, text or image), per
/// axis, whenever the layout is rebuilt (a scroll view's content growing with its rows). Main thread only.
/// </summary>
public class ContentSizeFitter : UiBehaviour, ILayoutSelfController
{
    [Authored]
    private FitMode horizontalFit;

    [Authored]
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            SetLayoutDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Asks for this element's layout to be rebuilt.</summary>
    public void SetLayoutDirty() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    void ILayoutSelfController.SetLayoutAlongAxis(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, (RectAxis)axis) : LayoutUtility.GetPreferredSize(rect, (RectAxis)axis);
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => SetLayoutDirty();
}
