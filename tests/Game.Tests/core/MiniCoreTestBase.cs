using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>
/// A host over a small content folder written by the test: a quiet core template, a version, a build
/// description and whatever manager templates and texts the test adds before <see cref="Boot"/>. The
/// build list has one empty scene, "Level", and a second, "Next".
/// </summary>
public abstract class MiniCoreTestBase : HostTestBase
{
    // Set before the base constructor asks for the options: derived field initialisers run first.
    private readonly string contentRoot = CreateContent();

    protected string ContentRoot => contentRoot;

    /// <summary>Whether the host draws debug overlays; read once, when the host is made.</summary>
    protected virtual bool DrawDebugOverlay => false;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        DrawDebugOverlay = DrawDebugOverlay,
        Scenes =
        [
            new CodeSceneSource("Level", _ => { }),
            new CodeSceneSource("Next", _ => { }),
        ],
    };

    /// <summary>Writes <paramref name="text"/> at <paramref name="relativePath"/> (with its extension) in the content folder.</summary>
    protected void WriteContent(string relativePath, string text) => MiniCoreContent.Write(contentRoot, relativePath, text);

    /// <summary>Adds a framework manager template whose root carries one component of <paramref name="type"/> with the given fields (JSON members).</summary>
    protected void AddManagerTemplate(string name, string type, string fields = "")
    {
        var members = fields.Length == 0 ? string.Empty : ", " + fields;
        WriteContent(
            $"EngineAssets/Managers/{name}.json",
            $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{type}}"{{members}} }] }] }""");
    }

    /// <summary>Loads "Level" and makes the core, which loads and initialises the managers.</summary>
    protected UlvaneCore Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        return UlvaneCore.Instance ?? throw new InvalidOperationException("No core after start-up.");
    }

    /// <summary>Loads <paramref name="scene"/> at the end of one frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        Directory.CreateDirectory(Path.Combine(root, "EngineAssets", "Managers"));
        return root;
    }
}
