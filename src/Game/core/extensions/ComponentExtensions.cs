using Platform.Scenes;

/// <summary>Operations on components. Main thread only.</summary>
public static class ComponentExtensions
{
    /// <summary>The component <typeparamref name="T"/> of the component's object; when it has none, a new one added to that object.</summary>
    public static T TryAddComponent<T>(this Component component)
        where T : Component, new()
        => component.SceneObject.TryAddComponent<T>();
}
