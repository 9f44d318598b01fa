using Platform.Scenes;

namespace Platform.Content;

/// <summary>A loaded content file: what kind it is and what it made. Shared by every load of the same path.</summary>
public sealed class ContentDocument
{
    internal ContentDocument(string path, string file, ContentKind kind, EngineObject? asset, IReadOnlyList<SceneObject> sceneObjects, IReadOnlyList<string> sceneNames)
    {
        Path = path;
        File = file;
        Kind = kind;
        Asset = asset;
        SceneObjects = sceneObjects;
        SceneNames = sceneNames;
    }

    /// <summary>The content path (no extension).</summary>
    public string Path { get; }

    /// <summary>The file, relative to the content folder, with its extension.</summary>
    public string File { get; }

    public ContentKind Kind { get; }

    /// <summary>The template's inert root, the data asset or other asset, or the text; null for scenes and build lists.</summary>
    public EngineObject? Asset { get; }

    /// <summary>A scene's top-level objects, inert; they are copied into the scene at each load. Empty for other kinds.</summary>
    public IReadOnlyList<SceneObject> SceneObjects { get; }

    /// <summary>A build list's scene names in order. Empty for other kinds.</summary>
    public IReadOnlyList<string> SceneNames { get; }
}
