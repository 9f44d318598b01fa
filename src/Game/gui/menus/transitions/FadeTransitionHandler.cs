using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Fades the menu's canvas group in (from alpha 0) or out by an exponential approach on unscaled time:
/// each step covers <see cref="Speed"/> × the frame time of the remaining way, and the transition ends
/// within 0.001 of the target. The menu's position is left alone.
/// </summary>
public class FadeTransitionHandler : TransitionHandler
{
    // Alpha this close to its target counts as arrived.
    private const float ArrivalTolerance = 0.001f;

    /// <summary>Rate of the approach per second of unscaled time: 15 covers about a quarter of the way per frame at 60 frames per second.</summary>
    public float Speed = 15f;

    private CanvasGroup? canvasGroup;

    /// <summary>The canvas group of the menu's object, taken or added at creation.</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (!canvasGroup.IsAlive())
            {
                var target = Menu is { } menu ? menu.SceneObject : SceneObject;
                canvasGroup = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
            }

            return canvasGroup;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _ = CanvasGroup;
    }

    /// <summary>The base preparation; a show transition starts from alpha 0.</summary>
    protected override void PrepareForTransition()
    {
        base.PrepareForTransition();
        if (IsOpening)
        {
            CanvasGroup.Alpha = 0f;
        }
    }

    protected override void StartTransitionInternal()
    {
    }

    protected override void UpdateTransition()
    {
        var group = CanvasGroup;
        var target = IsOpening ? 1f : 0f;
        var alpha = Mathf.Lerp(group.Alpha, target, Mathf.Clamp01(Time.UnscaledDeltaTime * Speed));
        if (MathF.Abs(alpha - target) <= ArrivalTolerance)
        {
            group.Alpha = target;
            EndTransition();
            return;
        }

        group.Alpha = alpha;
    }

    /// <summary>Alpha 1 after a show, 0 after a hide; unlike the base, the position is not touched.</summary>
    protected override void FinalizeTransition() => CanvasGroup.Alpha = IsOpening ? 1f : 0f;
}
