using Platform.Mathematics;

namespace UlvaneEngine.Gui.Menus;

/// <summary>The instant transition, added to every menu whose template has no handler: it ends as soon as its delay has passed.</summary>
public class DefaultTransitionHandler : TransitionHandler
{
    /// <summary>The base preparation, then anchored position zero, for show and hide alike.</summary>
    protected override void PrepareForTransition()
    {
        base.PrepareForTransition();
        var rect = RectTransform;
        if (rect is not null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void StartTransitionInternal() => EndTransition();

    protected override void UpdateTransition()
    {
    }
}
