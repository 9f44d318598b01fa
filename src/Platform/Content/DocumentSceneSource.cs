using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// A scene of the build list made from a scene document of the host's content. The document is read
/// once per host; each load copies its objects into the new scene (names kept, references between them
/// pointing to the copies), so a reloaded scene starts from the authored state. A document that cannot
/// be loaded logs its error once and gives an empty scene.
/// </summary>
public sealed class DocumentSceneSource : SceneSource
{
    /// <param name="name">The scene's name, by which it is loaded.</param>
    /// <param name="documentPath">The scene document's content path, such as "Scenes/MainMenu".</param>
    public DocumentSceneSource(string name, string documentPath)
        : base(name)
    {
        if (!ContentPath.TryNormalize(documentPath, isFolder: false, out var normalized, out var reason))
        {
            throw new ArgumentException(reason, nameof(documentPath));
        }

        DocumentPath = normalized;
    }

    /// <summary>The scene document's content path.</summary>
    public string DocumentPath { get; }

    public override void Populate(Scene scene)
    {
        var content = Host.Current.Content;
        if (!content.Exists(DocumentPath))
        {
            var message = $"Scene \"{Name}\" has no document: no content file has the path \"{DocumentPath}\" in {content.Root}.";
            content.RecordFailure(new ContentProblem(DocumentPath + ".json", string.Empty, message));
            Log.Error(message);
            return;
        }

        var document = content.TryLoad(DocumentPath);
        if (document is null)
        {
            return;
        }

        if (document.Kind != ContentKind.Scene)
        {
            var reason = $"scene \"{Name}\" needs a scene document, found a {document.Kind.ToString().ToLowerInvariant()}";
            content.RecordFailure(new ContentProblem(document.File, string.Empty, reason));
            Log.Error($"{document.File}: {reason}.");
            return;
        }

        ObjectCloner.CopyIntoScene(document.SceneObjects);
    }
}
