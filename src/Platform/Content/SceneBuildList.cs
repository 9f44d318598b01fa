using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// The build list of a content folder: the document Scenes/BuildList.json
/// (<c>{"kind": "buildList", "scenes": ["Splash", "MainMenu", ...]}</c>), whose first scene is the first
/// scene of the game, each scene's document being Scenes/&lt;name&gt;.json. Use it to make
/// <see cref="HostOptions.Scenes"/> before the host exists, with <see cref="HostOptions.ContentRoot"/>
/// set to the same folder: the scenes are read from the host's content when they load.
/// </summary>
public static class SceneBuildList
{
    /// <summary>The folder of scene documents.</summary>
    public const string SceneFolder = "Scenes";

    /// <summary>The build list's content path.</summary>
    public const string DocumentPath = SceneFolder + "/BuildList";

    /// <summary>The scenes of the build list of <paramref name="contentRoot"/> (the default content folder when null), in order.</summary>
    /// <exception cref="ContentException">The build list is missing or malformed, or names a scene without a document.</exception>
    public static IReadOnlyList<SceneSource> Load(string? contentRoot = null)
    {
        var document = new ContentLoader(contentRoot ?? ContentLoader.DefaultRoot).LoadDocument(DocumentPath);
        if (document.Kind != ContentKind.BuildList)
        {
            throw new ContentException(document.File, "kind", $"the build list must be of kind \"buildList\", found a {document.Kind.ToString().ToLowerInvariant()}");
        }

        var scenes = new List<SceneSource>(document.SceneNames.Count);
        foreach (var name in document.SceneNames)
        {
            scenes.Add(new DocumentSceneSource(name, SceneFolder + "/" + name));
        }

        return scenes;
    }
}
