using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A component without an enabled flag, pointing at another object of its scene.</summary>
public sealed class Counter : Component
{
    public int Count;
    public SceneObject? Other;
}
