namespace Platform.Scenes;

/// <summary>One entry of the build list: a scene name and how to make its objects.</summary>
public abstract class SceneSource
{
    protected SceneSource(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The scene's name, by which it is loaded.</summary>
    public string Name { get; }

    /// <summary>
    /// Makes the scene's objects. Objects created with <c>new SceneObject(...)</c> during this call go into
    /// the scene being built; their creation calls run only after it returns, once the scene is complete.
    /// </summary>
    public abstract void Populate(Scene scene);
}
