using Game.Tests.Core.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>
/// A host over the core's fixture content (core template with progress lines, manager templates in both
/// folders) and a few code scenes: "Level" places a manager and a "Players" root, "Other" probes a lookup
/// at creation, "Loading" is the template's loading scene, "Twin" places a second core.
/// </summary>
public abstract class CoreTestBase : HostTestBase
{
    protected const string Level = "Level";
    protected const string Other = "Other";
    protected const string Loading = "Loading";
    protected const string Twin = "Twin";

    protected CoreTestBase()
    {
        FixtureCalls.Reset();
        LookupProbe.Found = null;
        LookupProbe.FoundInScene = string.Empty;
    }

    /// <summary>The fixture content folder the host reads ("Core" unless overridden).</summary>
    protected virtual string ContentName => "Core";

    protected static string ContentRoot(string name) => Path.Combine(AppContext.BaseDirectory, "CoreFixtures", name);

    protected override HostOptions CreateOptions() => Options();

    protected HostOptions Options(IReadOnlyList<string>? commandLine = null) => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot(ContentName),
        CommandLine = commandLine ?? [],
        Scenes =
        [
            new CodeSceneSource(Level, scene =>
            {
                var root = new SceneObject("Managers");
                new SceneObject("PlacedManager", root.Transform).AddComponent<PlacedManager>();
                _ = new SceneObject("Props", root.Transform);
                _ = new SceneObject("Players");
            }),
            new CodeSceneSource(Other, _ => new SceneObject("Probe").AddComponent<LookupProbe>()),
            new CodeSceneSource(Loading, _ => { }),
            new CodeSceneSource(Twin, _ => new SceneObject("PlacedCore").AddComponent<UlvaneCore>()),
        ],
    };

    protected static UlvaneCore Core => UlvaneCore.Instance ?? throw new InvalidOperationException("No core.");

    /// <summary>Loads "Level", whose placed manager makes the core.</summary>
    protected void Boot() => Host.LoadFirstScene();

    /// <summary>Loads a scene of the build list at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>The log's messages without the core's and the privacy options' category lines.</summary>
    protected string[] CoreLines() => Host.Log.Messages()
        .Where(m => !m.StartsWith("[Core] ", StringComparison.Ordinal) && !m.StartsWith("[Privacy] ", StringComparison.Ordinal))
        .ToArray();

    /// <summary>The lines from the last line equal to <paramref name="from"/> on.</summary>
    protected string[] CoreLinesFrom(string from)
    {
        var lines = CoreLines();
        var start = Array.LastIndexOf(lines, from);
        Assert.True(start >= 0, $"No line \"{from}\" in: {string.Join(" | ", lines)}");
        return lines[start..];
    }
}
