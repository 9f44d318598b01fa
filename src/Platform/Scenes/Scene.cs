namespace Platform.Scenes;

/// <summary>
/// A loaded (or unloaded) scene. Each load makes a new scene, so a reloaded level is a different scene
/// from the one it replaced; compare scenes by reference.
/// </summary>
public sealed class Scene
{
    private static int nextHandle;

    internal Scene(string name, int buildIndex, bool isKeptScene = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsKeptScene = isKeptScene;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    /// <summary>The scene's name, as in the build list.</summary>
    public string Name { get; }

    /// <summary>The place in the build list, or -1 for scenes not from it (the kept-objects scene, the start-up scene).</summary>
    public int BuildIndex { get; }

    /// <summary>A number unique to this load of the scene.</summary>
    public int Handle { get; }

    /// <summary>True from the end of its load until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's objects are being made (their creation calls wait until it is done).</summary>
    public bool IsPopulating { get; internal set; }

    /// <summary>True for the special scene of objects kept across single loads.</summary>
    public bool IsKeptScene { get; }

    /// <summary>The number of top-level objects.</summary>
    public int RootCount => Roots.Count;

    internal List<SceneObject> Roots { get; } = new();

    // Parts that come off in play (a car's bumper, its doors) join the top level: room for them is made at the load.
    internal const int SpareRoots = 256;

    /// <summary>Fills <paramref name="results"/> with the top-level objects in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var root in Roots)
        {
            if (!root.IsDestroyed)
            {
                results.Add(root);
            }
        }
    }

    public override string ToString() => $"{Name} (#{Handle})";
}
