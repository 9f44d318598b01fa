using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// A horizontal world-space fill bar: its local x scale is the shown value times <see cref="MaxScale"/>.x, and
/// the shown value eases towards the target each frame on scaled time (so it stands still while the game is
/// paused). It starts empty and fills towards its target (1 unless set) from its first frame. The fill sprite's
/// pivot decides which edge stays put. Main thread only.
/// </summary>
public class Bar : GuiComponent
{
    private float currentProgress;

    [Authored]
    private Vector2 maxScale = Vector2.One;

    [Authored]
    private float animSpeed = 5f;

    [Authored]
    private float progress = 1f;

    /// <summary>
    /// Get: the shown value (it does not jump when the target is set). Set: the target, normally 0..1, which the
    /// shown value approaches over the following frames; the size is redrawn at once.
    /// </summary>
    [NotAuthored]
    public float Progress
    {
        get => currentProgress;
        set
        {
            progress = value;
            UpdateSize();
        }
    }

    /// <summary>The value the bar is easing towards.</summary>
    public float TargetProgress => progress;

    /// <summary>The local x scale at value 1 and the local y scale.</summary>
    public Vector2 MaxScale
    {
        get => maxScale;
        set => maxScale = value;
    }

    /// <summary>The easing rate per second: each frame closes the fraction scaled frame time × this (at most all) of the gap.</summary>
    public float AnimSpeed
    {
        get => animSpeed;
        set => animSpeed = value;
    }

    /// <summary>Local scale = (shown value × <see cref="MaxScale"/>.x, <see cref="MaxScale"/>.y, 1).</summary>
    public void UpdateSize() => Transform.LocalScale = new Vector3(currentProgress * maxScale.X, maxScale.Y, 1f);

    /// <summary>The base layout, then the size.</summary>
    public override void Refresh()
    {
        base.Refresh();
        UpdateSize();
    }

    /// <summary>Eases the shown value towards the target by scaled frame time × <see cref="AnimSpeed"/>, then redraws.</summary>
    protected override void UpdateComponent()
    {
        currentProgress = Mathf.Lerp(currentProgress, progress, Time.DeltaTime * animSpeed);
        UpdateSize();
    }
}
