using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>
/// A small core whose managers are the settings manager and an analytics manager with the analytics and
/// attribution integrations, over a content folder written by the test; frames last a quarter of a second.
/// Tests write the settings before <see cref="Boot"/>, then start an ad manager over placements and provider
/// templates built in code, with the personalisation answer already recorded.
/// </summary>
public abstract class ProvidersTestBase : HostTestBase
{
    /// <summary>Seconds of real time per frame.</summary>
    protected const float Frame = 0.25f;

    protected const string SdkKey = "sdkkey-0123456789-abcd";
    protected const string InterstitialUnit = "unit-interstitial";
    protected const string RewardedUnit = "unit-rewarded";
    protected const string AppOpenUnit = "unit-app-open";
    protected const string AdToken = "adtok1";
    protected const string MoreGamesUrl = "https://games.example.invalid/more";

    // Made before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = MiniCoreContent.CreateFolder();

    protected ProvidersTestBase()
    {
        Write("EngineAssets/Managers/SettingsManager.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Core.Settings.SettingsManager" }] }] }""");
        Write("EngineAssets/Analytics/Google.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Analytics.GoogleAnalyticsIntegration" }] }] }""");
        Write("EngineAssets/Analytics/Adjust.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Analytics.AdjustAnalyticsIntegration" }] }] }""");
        Write("EngineAssets/Managers/AnalyticsManager.json", """
            { "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Analytics.AnalyticsManager",
              "AnalyticsIntegrationTemplates": [{ "$asset": "EngineAssets/Analytics/Google" }, { "$asset": "EngineAssets/Analytics/Adjust" }] }] }] }
            """);
        WriteSettings(DefaultSettings);
    }

    /// <summary>The settings of a configured build: SDK key, the three unit ids, both attribution tokens and the more-games page.</summary>
    protected static (string Id, string Value)[] DefaultSettings =>
    [
        ("applovin_sdk_key", SdkKey),
        ("applovin_unitid_interstitial", InterstitialUnit),
        ("applovin_unitid_rewarded", RewardedUnit),
        ("applovin_unitid_app_open", AppOpenUnit),
        ("adjust_app_token", "apptoken1234"),
        ("adjust_ad_token", AdToken),
        ("ruv_link", MoreGamesUrl),
    ];

    /// <summary>Whether the host runs as a development build; read once, when the host is made.</summary>
    protected virtual bool IsDevelopmentBuild => false;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        FrameDelta = Frame,
        IsDevelopmentBuild = IsDevelopmentBuild,
        Scenes = [new CodeSceneSource("Level", _ => { })],
    };

    /// <summary>Replaces the settings text by one with the given (id, value) pairs. Before <see cref="Boot"/>.</summary>
    protected void WriteSettings(params (string Id, string Value)[] settings) => Write(
        "Settings.xml",
        "<settings><properties>" + string.Concat(settings.Select(s => $"<prop name=\"{s.Id}\" value=\"{s.Value}\" />")) + "</properties></settings>");

    /// <summary>The default settings without <paramref name="id"/>.</summary>
    protected static (string Id, string Value)[] SettingsWithout(string id) => DefaultSettings.Where(s => s.Id != id).ToArray();

    /// <summary>Loads "Level" and makes the core with its managers.</summary>
    protected void Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>A provider of type <typeparamref name="T"/> on an inert template named <paramref name="name"/>, as placements reference them.</summary>
    protected static T ProviderTemplate<T>(string name, Action<T>? setUp = null)
        where T : AdProvider, new()
    {
        var provider = SceneObject.CreateTemplate(name).AddComponent<T>();
        setUp?.Invoke(provider);
        return provider;
    }

    /// <summary>A placement of kind <typeparamref name="T"/> and type <paramref name="type"/> served by <paramref name="providers"/>, one entry each.</summary>
    protected static T Placement<T>(string id, AdType type, params AdProvider[] providers)
        where T : InterstitialAdPlacement, new()
    {
        var placement = new T { Id = id, Name = id + "Placement", Type = type };
        foreach (var provider in providers)
        {
            placement.AdProviders.Add(new AdPlacement.AdProviderEntry(provider, new AdPlacementRestrictions()));
        }

        return placement;
    }

    /// <summary>
    /// Records the personalisation answer, registers a framework ad manager over <paramref name="placements"/>
    /// with the core and initialises it; the providers start in the next frame.
    /// </summary>
    protected static AdManager StartAdManager(params AdPlacement[] placements)
    {
        PrivacyOptions.Personalization.SetConsent(true);
        var manager = new SceneObject("AdManager").AddComponent<AdManager>();
        var database = new AdPlacementDatabase { Name = "Placements" };
        database.Placements.AddRange(placements);
        manager.AdPlacementDatabase = database;
        var core = UlvaneCore.Instance ?? throw new InvalidOperationException("No core: boot first.");
        core.AddManager(manager);
        manager.Initialize();
        return manager;
    }

    /// <summary>The calls the game made of an SDK stand-in (of one name when given), oldest first.</summary>
    protected IReadOnlyList<SdkCallEntry> Calls(string sdk, string? name = null) => Host.Sdk.Runtime.Calls.Find(sdk, name, SdkEntryKind.Call);

    /// <summary>A call's arguments as one line, "a=1, b=\"x\"".</summary>
    protected static string Arguments(SdkCallEntry call) => string.Join(", ", call.Arguments);

    /// <summary>The log's messages at warning level or above.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>Every message of the log.</summary>
    protected string[] Messages() => Host.Log.Messages();

    /// <summary>A request for <paramref name="placement"/> that records its handlers' calls (and their threads) in <paramref name="calls"/>.</summary>
    protected static AdShowParameters Request(InterstitialAdPlacement placement, List<string> calls, string? placementValue = "main_menu", AdRestrictionMask mask = AdRestrictionMask.None)
    {
        var request = new AdShowParameters(placement, mask);
        if (placementValue is not null)
        {
            request.SetParameter("placement_value", placementValue);
        }

        request.OnOpened = () => calls.Add("opened");
        request.OnClosed = () => calls.Add("closed");
        request.OnFinished = () => calls.Add("finished");
        request.OnRewarded = reward => calls.Add("rewarded " + reward.Type + " " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        return request;
    }

    private void Write(string relativePath, string text) => MiniCoreContent.Write(contentRoot, relativePath, text);
}
