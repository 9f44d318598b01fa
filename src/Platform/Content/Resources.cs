using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Loads the current host's content by path and type. Paths are relative to the content folder
/// (<see cref="HostOptions.ContentRoot"/>, by default the "Content" folder next to the program), use "/"
/// and have no extension: "Assets/UlvaneCore", "EngineAssets/Managers/GuiManager", "Settings",
/// "Assets/Version". A path names a template (.json, kind "template"), an asset (.json, kind "asset") or
/// a text (.txt, .xml or no extension); scene documents and the build list are not assets.
/// Loaded assets are kept per host: the same path gives the same object until released. A missing path
/// gives null and logs nothing; a file that cannot be loaded gives null and logs its error once.
/// Main thread only.
/// </summary>
public static class Resources
{
    /// <summary>The current host's content folder, as a full path.</summary>
    public static string ContentRoot => Host.Current.Content.Root;

    /// <summary>
    /// The asset at <paramref name="path"/> when it is a <typeparamref name="T"/>: a template's inert root
    /// for <see cref="SceneObject"/>, the component of type T on a template's root for a component type or
    /// an interface, a <see cref="TextAsset"/>, a data asset or any other asset type; else null.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class
        => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/>, whatever its type (a template's root for templates), or null.</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>As <see cref="Load{T}"/> for a type known at run time.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!ContentPath.TryNormalize(path, isFolder: false, out var normalized, out var reason))
        {
            Log.Error($"Resources.Load: {reason}.");
            return null;
        }

        var content = Host.Current.Content;
        var document = content.TryLoad(normalized);
        return document is null ? null : ContentLoader.Fit(document, type);
    }

    /// <summary>
    /// Every asset under <paramref name="folder"/> and its subfolders that is a <typeparamref name="T"/>
    /// (as <see cref="Load{T}"/> decides), in ordinal order of their content paths ("A/B" before "A/B/C"
    /// before "A/C"; upper case before lower case). Empty when nothing fits; files that fail are logged and left out.
    /// </summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var all = LoadAll(folder, typeof(T));
        var results = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            results[i] = (T)(object)all[i];
        }

        return results;
    }

    /// <summary>As <see cref="LoadAll{T}"/> for a type known at run time.</summary>
    public static EngineObject[] LoadAll(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!ContentPath.TryNormalize(folder, isFolder: true, out var normalized, out var reason))
        {
            Log.Error($"Resources.LoadAll: {reason}.");
            return [];
        }

        var results = new List<EngineObject>();
        Host.Current.Content.LoadAll(normalized, type, results);
        return results.ToArray();
    }

    /// <summary>
    /// Every content file of the current host that failed to load so far (each logged its error), once
    /// each, in the order they failed: templates, assets, texts and scene documents alike. Empty while
    /// all content loaded.
    /// </summary>
    public static IReadOnlyList<ContentProblem> LoadFailures => Host.Current.Content.LoadFailures;

    /// <summary>
    /// Releases the assets nothing references any more: the host stops holding them, and a later load
    /// reads the file again. An asset that is still referenced stays the same object.
    /// </summary>
    public static void UnloadUnusedAssets() => Host.Current.Content.UnloadUnused();
}
