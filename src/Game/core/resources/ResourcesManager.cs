using Platform.Content;
using Platform.Scenes;

namespace UlvaneEngine.Tools;

/// <summary>
/// The one loader over the two resource folders, the game folder "Assets" and the framework folder
/// "EngineAssets": every caller says with a <see cref="LoadMode"/> which folder wins. Holds nothing;
/// every call asks the engine's resource store again. Nothing is logged: callers report absences.
/// Main thread only.
/// </summary>
public static class ResourcesManager
{
    /// <summary>The game folder.</summary>
    public const string GameAssetsDir = "Assets";

    /// <summary>The framework folder.</summary>
    public const string EngineAssetsDir = "EngineAssets";

    /// <summary>Which folder a load looks in, and which wins.</summary>
    public enum LoadMode
    {
        /// <summary>The game folder first; the framework folder when the game folder has nothing.</summary>
        PreferGameAssets = 0,

        /// <summary>The framework folder first; the game folder when the framework folder has nothing.</summary>
        PreferEnineAssets = 1,

        /// <summary>The game folder only.</summary>
        GameAssetsOnly = 2,

        /// <summary>The framework folder only.</summary>
        EngineAssetsOnly = 3,
    }

    /// <summary>The content path of <paramref name="path"/> inside the game folder or the framework folder.</summary>
    public static string GetPath(string path, bool isGamePath) => (isGamePath ? GameAssetsDir : EngineAssetsDir) + "/" + path;

    /// <summary>The first object of any type found at <paramref name="path"/> in the order <paramref name="loadMode"/> asks for, or null.</summary>
    public static EngineObject? Load(string path, LoadMode loadMode) => Load(path, typeof(EngineObject), loadMode);

    /// <summary>The first object of <paramref name="type"/> found at <paramref name="path"/> in the order <paramref name="loadMode"/> asks for, or null.</summary>
    public static EngineObject? Load(string path, Type type, LoadMode loadMode)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        return loadMode switch
        {
            LoadMode.PreferGameAssets => Resources.Load(GetPath(path, true), type) ?? Resources.Load(GetPath(path, false), type),
            LoadMode.PreferEnineAssets => Resources.Load(GetPath(path, false), type) ?? Resources.Load(GetPath(path, true), type),
            LoadMode.GameAssetsOnly => Resources.Load(GetPath(path, true), type),
            LoadMode.EngineAssetsOnly => Resources.Load(GetPath(path, false), type),
            _ => throw new ArgumentOutOfRangeException(nameof(loadMode), loadMode, "Not a load mode."),
        };
    }

    /// <summary>The first <typeparamref name="T"/> found at <paramref name="path"/> in the order <paramref name="loadMode"/> asks for, or null.</summary>
    public static T? Load<T>(string path, LoadMode loadMode)
        where T : class
        => Load(path, typeof(T), loadMode) as T;

    /// <summary>
    /// Every object of <paramref name="type"/> under the folder <paramref name="path"/>: one folder's as the
    /// store gives them for the "only" modes; otherwise both folders merged by name, the preferred folder's
    /// assets first and winning (see <see cref="MergeAssetsByPriority{T}"/>).
    /// </summary>
    public static EngineObject[] LoadAll(string path, Type type, LoadMode loadMode)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        switch (loadMode)
        {
            case LoadMode.GameAssetsOnly:
                return Resources.LoadAll(GetPath(path, true), type);
            case LoadMode.EngineAssetsOnly:
                return Resources.LoadAll(GetPath(path, false), type);
            case LoadMode.PreferGameAssets or LoadMode.PreferEnineAssets:
                var engine = Resources.LoadAll(GetPath(path, false), type);
                var game = Resources.LoadAll(GetPath(path, true), type);
                var preferGame = loadMode == LoadMode.PreferGameAssets;
                return MergeAssetsByPriority(preferGame ? game : engine, preferGame ? engine : game).ToArray();
            default:
                throw new ArgumentOutOfRangeException(nameof(loadMode), loadMode, "Not a load mode.");
        }
    }

    /// <summary>As <see cref="LoadAll(string, Type, LoadMode)"/>, typed.</summary>
    public static T[] LoadAll<T>(string path, LoadMode loadMode)
        where T : class
    {
        var all = LoadAll(path, typeof(T), loadMode);
        var results = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            results[i] = (T)(object)all[i];
        }

        return results;
    }

    /// <summary>
    /// Every high-priority asset in its order (several of one name included), then the low-priority assets
    /// whose names no high-priority asset has, in the order their names first appear; of several
    /// low-priority assets sharing a name, the last one stands at the first one's place. Names compare
    /// exactly (ordinal, case-sensitive).
    /// </summary>
    public static List<T> MergeAssetsByPriority<T>(T[] highPriority, T[] lowPriority)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(highPriority);
        ArgumentNullException.ThrowIfNull(lowPriority);
        var byName = new Dictionary<string, T>(lowPriority.Length, StringComparer.Ordinal);
        var firstEntered = new List<string>(lowPriority.Length);
        foreach (var asset in lowPriority)
        {
            var name = NameOf(asset);
            if (!byName.ContainsKey(name))
            {
                firstEntered.Add(name);
            }

            byName[name] = asset;
        }

        foreach (var asset in highPriority)
        {
            byName.Remove(NameOf(asset));
        }

        var merged = new List<T>(highPriority.Length + byName.Count);
        merged.AddRange(highPriority);
        foreach (var name in firstEntered)
        {
            if (byName.TryGetValue(name, out var asset))
            {
                merged.Add(asset);
            }
        }

        return merged;
    }

    private static string NameOf(object? asset) => (asset as EngineObject)?.Name ?? string.Empty;
}
