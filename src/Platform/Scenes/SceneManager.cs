using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// Scene loading and the active scene of the current host. Loads asked for during a frame are carried
/// out at its end: a single load tears every loaded scene down (objects kept across loads excepted)
/// while the old scene is still active, then builds the new scene, makes it active, runs its creation
/// calls and raises <see cref="ActiveSceneChanged"/>. Main thread only.
/// </summary>
public static class SceneManager
{
    /// <summary>The active scene: new objects without a parent go here.</summary>
    public static Scene ActiveScene => Host.Current.Scenes.ActiveScene;

    /// <summary>The number of loaded scenes (the kept-objects scene not counted).</summary>
    public static int SceneCount => Host.Current.Scenes.LoadedSceneCount;

    /// <summary>The names of the build list in order; the first is the first scene.</summary>
    public static IReadOnlyList<SceneSource> BuildList => Host.Current.Scenes.BuildList;

    /// <summary>Raised after the active scene changed, with the previous and the new scene.</summary>
    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => Host.Current.Scenes.ActiveSceneChanged += value;
        remove => Host.Current.Scenes.ActiveSceneChanged -= value;
    }

    /// <summary>Raised after a scene has been loaded and its creation calls have run.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => Host.Current.Scenes.SceneLoaded += value;
        remove => Host.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised when a scene is about to be unloaded, before any of its objects is torn down: what is kept across
    /// loads can take back what it lent the scene.
    /// </summary>
    public static event Action<Scene> SceneUnloading
    {
        add => Host.Current.Scenes.SceneUnloading += value;
        remove => Host.Current.Scenes.SceneUnloading -= value;
    }

    /// <summary>Raised after a scene has been unloaded.</summary>
    public static event Action<Scene> SceneUnloaded
    {
        add => Host.Current.Scenes.SceneUnloaded += value;
        remove => Host.Current.Scenes.SceneUnloaded -= value;
    }

    /// <summary>The loaded scene at <paramref name="index"/> in load order.</summary>
    public static Scene GetSceneAt(int index) => Host.Current.Scenes.GetLoadedScene(index);

    /// <summary>The first loaded scene with the name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Host.Current.Scenes.GetLoadedByName(name);

    /// <summary>True when the build list has a scene of this name.</summary>
    public static bool IsInBuildList(string name) => Host.Current.Scenes.IndexOf(name) >= 0;

    /// <summary>Loads a scene of the build list at the end of this frame. An unknown name is logged and nothing happens.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => Host.Current.Scenes.RequestLoad(name, mode, isAsync: false);

    /// <summary>Loads the scene at <paramref name="buildIndex"/> of the build list.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => LoadScene(NameAt(buildIndex), mode);

    /// <summary>
    /// Loads a scene over several frames; the operation reports progress and is done once the scene is
    /// active (single) or added (additive). An unknown name gives an operation that is done with an error.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => Host.Current.Scenes.RequestLoad(name, mode, isAsync: true);

    /// <summary>Unloads a loaded scene at the end of this frame.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Host.Current.Scenes.RequestUnload(scene);

    /// <summary>Makes a loaded scene the active one, raising <see cref="ActiveSceneChanged"/>.</summary>
    public static bool SetActiveScene(Scene scene) => Host.Current.Scenes.SetActiveScene(scene);

    /// <summary>Fills <paramref name="results"/> with the top-level objects of every loaded scene and of the kept scene.</summary>
    public static void GetAllRootObjects(List<SceneObject> results) => Host.Current.Scenes.GetAllRoots(results);

    private static string NameAt(int buildIndex)
    {
        var list = Host.Current.Scenes.BuildList;
        if ((uint)buildIndex >= (uint)list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {list.Count} scenes.");
        }

        return list[buildIndex].Name;
    }
}
