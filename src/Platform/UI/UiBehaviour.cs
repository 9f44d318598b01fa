using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Base of the toolkit's UI components. Adding one to an object gives the object a <see cref="UI.RectTransform"/>
/// in place of its plain transform (pose, parent and children kept), so <see cref="RectTransform"/> is always there.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The element's rect transform.</summary>
    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;

    /// <summary>True when enabled and on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    internal override void OnAttached()
    {
        base.OnAttached();
        if (SceneObject.Transform is not UI.RectTransform)
        {
            SceneObject.ReplaceTransformLive(new RectTransform());
        }
    }
}
