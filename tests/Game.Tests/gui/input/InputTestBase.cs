using Game.Tests.Services.Ads.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Input;

namespace Game.Tests.Gui.Input;

/// <summary>
/// A host over a small content folder (a quiet core and the shipped input manager template) and two empty
/// code scenes, "Level" (the first) and "Other". Ad managers are built in code over the ads tests' fixture
/// providers, so a test can put an ad on screen and take it off again.
/// </summary>
public abstract class InputTestBase : HostTestBase
{
    protected const string Level = "Level";
    protected const string Other = "Other";

    private static string? contentRoot;

    protected static InputManager SceneInputManager => Manager<InputManager>.Instance ?? throw new InvalidOperationException("No input manager.");

    private static string ContentRoot => contentRoot ??= CreateContent();

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        Scenes = [new CodeSceneSource(Level, _ => { }), new CodeSceneSource(Other, _ => { })],
    };

    /// <summary>Loads "Level" and starts the core, which makes the scene's input manager.</summary>
    protected void Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>Loads a scene of the build list at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>A live fixture provider that starts at once and loads every ad it is asked to cache.</summary>
    protected static FixtureAdProvider Provider(string name) => new SceneObject(name).AddComponent<FixtureAdProvider>();

    /// <summary>A placement of kind <typeparamref name="T"/> served by <paramref name="provider"/>.</summary>
    protected static T Placement<T>(string id, AdProvider provider)
        where T : InterstitialAdPlacement, new()
    {
        var placement = new T { Id = id, Name = id + "Placement" };
        placement.AdProviders.Add(new AdPlacement.AdProviderEntry(provider, new AdPlacementRestrictions()));
        return placement;
    }

    /// <summary>
    /// With consent recorded, registers a fixture ad manager over <paramref name="placements"/> with the core
    /// and steps its first frame, so its providers start and cache their ads.
    /// </summary>
    protected FixtureAdManager StartAdManager(params AdPlacement[] placements)
    {
        UlvaneEngine.Privacy.PrivacyOptions.Personalization.SetConsent(true);
        var manager = new SceneObject(nameof(FixtureAdManager)).AddComponent<FixtureAdManager>();
        var database = new AdPlacementDatabase { Name = "Placements" };
        database.Placements.AddRange(placements);
        manager.AdPlacementDatabase = database;
        var core = UlvaneCore.Instance ?? throw new InvalidOperationException("No core.");
        core.AddManager(manager);
        manager.Initialize();
        Host.StepFrame();
        return manager;
    }

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        Directory.CreateDirectory(Path.Combine(root, "EngineAssets", "Managers"));
        const string Template = "EngineAssets/Managers/InputManager.json";
        File.Copy(Path.Combine(ContentLoader.DefaultRoot, Template), Path.Combine(root, Template));
        return root;
    }
}
