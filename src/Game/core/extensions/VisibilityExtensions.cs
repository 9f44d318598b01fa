using Platform.Scenes;

/// <summary>
/// Showing and hiding the optional parts of menus, widgets and HUD parts: a part that was not authored, or
/// has been destroyed, is left alone. Main thread only.
/// </summary>
public static class VisibilityExtensions
{
    /// <summary>Activates or deactivates the component's object; nothing for a missing or destroyed component.</summary>
    public static void SetShown(this Component? component, bool shown)
    {
        if (component.IsAlive())
        {
            component.SceneObject.SetActive(shown);
        }
    }

    /// <summary>Activates or deactivates the object; nothing for a missing or destroyed object.</summary>
    public static void SetShown(this SceneObject? sceneObject, bool shown)
    {
        if (sceneObject.IsAlive())
        {
            sceneObject.SetActive(shown);
        }
    }
}
