using Game.Tests.Services.Ads.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads;

/// <summary>
/// A host over a small content folder (a quiet core, no manager templates) whose frames last a quarter of a
/// second, so real times are exact. The core and a privacy manager run from the start; tests build
/// placements and providers in code and start an ad manager over them with <see cref="StartAdManager"/>.
/// </summary>
public abstract class AdsTestBase : HostTestBase
{
    /// <summary>Seconds of real time per frame.</summary>
    protected const float Frame = 0.25f;

    private static string? contentRoot;

    protected AdsTestBase()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();

        // The ad manager hears consent changes through the privacy manager.
        var privacyManager = new SceneObject(nameof(PrivacyManager)).AddComponent<PrivacyManager>();
        (UlvaneCore.Instance ?? throw new InvalidOperationException("No core.")).AddManager(privacyManager);
        privacyManager.Initialize();
    }

    protected static PersonalizationOption Personalization => PrivacyOptions.Personalization;

    /// <summary>The content folder, shared by every test of the assembly (nothing writes to it after it is made).</summary>
    protected static string ContentRoot => contentRoot ??= CreateContent();

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        FrameDelta = Frame,
        Scenes = [new CodeSceneSource("Level", _ => { })],
    };

    /// <summary>A live provider on an object named <paramref name="name"/>.</summary>
    protected static FixtureAdProvider Provider(string name, Action<FixtureAdProvider>? setUp = null)
    {
        var provider = new SceneObject(name).AddComponent<FixtureAdProvider>();
        setUp?.Invoke(provider);
        return provider;
    }

    /// <summary>A placement of kind <typeparamref name="T"/> served by <paramref name="providers"/>, one entry each, in order.</summary>
    protected static T Placement<T>(string id, params AdProvider?[] providers)
        where T : InterstitialAdPlacement, new()
    {
        var placement = new T { Id = id, Name = id + "Placement" };
        foreach (var provider in providers)
        {
            placement.AdProviders.Add(new AdPlacement.AdProviderEntry(provider, new AdPlacementRestrictions()));
        }

        return placement;
    }

    /// <summary>An interstitial placement served by <paramref name="providers"/>.</summary>
    protected static InterstitialAdPlacement Placement(string id, params AdProvider?[] providers) => Placement<InterstitialAdPlacement>(id, providers);

    /// <summary>
    /// Registers a new ad manager of type <typeparamref name="T"/> with the core over a database of
    /// <paramref name="placements"/> and initialises it; its first frame (which may start the providers) is
    /// the next frame stepped.
    /// </summary>
    protected static T StartAdManager<T>(params AdPlacement[] placements)
        where T : AdManager, new()
    {
        var manager = new SceneObject(typeof(T).Name).AddComponent<T>();
        var database = new AdPlacementDatabase { Name = "Placements" };
        database.Placements.AddRange(placements);
        manager.AdPlacementDatabase = database;
        var core = UlvaneCore.Instance ?? throw new InvalidOperationException("No core.");
        core.AddManager(manager);
        manager.Initialize();
        return manager;
    }

    /// <summary>A fixture ad manager (ads switch and start answers recorded) over <paramref name="placements"/>.</summary>
    protected static FixtureAdManager StartAdManager(params AdPlacement[] placements) => StartAdManager<FixtureAdManager>(placements);

    /// <summary>Starts a manager with consent already recorded and steps its first frame, so its providers start.</summary>
    protected FixtureAdManager StartWithConsent(params AdPlacement[] placements)
    {
        Personalization.SetConsent(true);
        var manager = StartAdManager(placements);
        Host.StepFrame();
        return manager;
    }

    /// <summary>The log's lines under the ads category, oldest first.</summary>
    protected string[] AdsLines() => Host.Log.Messages().Where(m => m.StartsWith("[Ads] ", StringComparison.Ordinal)).ToArray();

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        Directory.CreateDirectory(Path.Combine(root, "EngineAssets", "Managers"));
        return root;
    }
}
