namespace Platform.Content;

/// <summary>What a content file holds. JSON documents say it in their "kind" field.</summary>
public enum ContentKind
{
    /// <summary>An inert tree of objects, copied into scenes by instantiation ("kind": "template").</summary>
    Template = 0,

    /// <summary>The top-level objects of a scene ("kind": "scene").</summary>
    Scene = 1,

    /// <summary>A data asset or another engine asset whose fields the document sets ("kind": "asset").</summary>
    Asset = 2,

    /// <summary>A text or XML file (or a file without an extension), loaded as a <see cref="TextAsset"/>.</summary>
    Text = 3,

    /// <summary>The list of scenes in build order ("kind": "buildList").</summary>
    BuildList = 4,
}
