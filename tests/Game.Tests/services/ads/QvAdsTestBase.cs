using Game.Tests.Services.Ads.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.RemoteConfig;
using Quarvel.Ads;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.Ads;

/// <summary>
/// The game's ad manager over a small content folder: a quiet core, the shipped graphics, GUI and menu
/// managers, the remote configuration with the "tj_ad_cooldown" default a test chooses, and the game's ad
/// manager template whose five roles are placements of one fixture provider ("Network", ready at once, no
/// consent needed). Frames last 1/64 s, so every time of the interface hiding is a whole number of frames:
/// 0.5 s is 32 frames, the watchdog's 1.5 s is 96.
/// </summary>
public abstract class QvAdsTestBase : HostTestBase
{
    protected const float Frame = 1f / 64f;
    protected const int FramesPerSecond = 64;

    private static readonly string[] ShippedFiles =
    [
        "EngineAssets/Managers/GuiManager.json",
        "EngineAssets/Managers/GraphicsManager.json",
        "EngineAssets/Managers/MenuManager.json",
        "EngineAssets/Gui/UiRoot.json",
        "EngineAssets/Gui/ProfilingOverlay.json",
    ];

    // Made before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = CreateContent();

    protected QvAdsTestBase()
    {
        WriteRemoteConfig("60");
        WriteAdManager();
    }

    protected static QvAdManager Ads => QvAdManager.Instance ?? throw new InvalidOperationException("No game ad manager.");

    protected static GuiManager Gui => Manager<GuiManager>.Instance ?? throw new InvalidOperationException("No GUI manager.");

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    /// <summary>The fixture provider behind every placement.</summary>
    protected static FixtureAdProvider Network => Assert.IsType<FixtureAdProvider>(Assert.Single(Ads.AdProviders));

    /// <summary>The global interval of the show module.</summary>
    protected static AdPlacementIntervalSettings GlobalInterval => Ads.AdShowModule!.GlobalRestrictions.IntervalSettings;

    /// <summary>True when the GUI manager, its cameras and the menu manager are all on; false when all are off.</summary>
    protected static bool IsUiShown
    {
        get
        {
            bool[] parts = [Gui.Enabled, Gui.IsGuiEnabled, Menus.Enabled];
            Assert.True(parts.All(p => p == parts[0]), "the GUI manager, its cameras and the menu manager are switched together");
            return parts[0];
        }
    }

    protected RemoteConfigScript RemoteScript => Host.Sdk.RemoteConfig.Script;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        FrameDelta = Frame,
        Scenes = [new CodeSceneSource("Level", _ => { }), new CodeSceneSource("Next", _ => { })],
    };

    /// <summary>The remote configuration's template with the default text of "tj_ad_cooldown" (no such default when null). Before <see cref="Boot"/>.</summary>
    protected void WriteRemoteConfig(string? cooldown)
    {
        var entry = cooldown is null ? string.Empty : $$"""{ "Name": "tj_ad_cooldown", "Value": "{{cooldown}}" },""";
        WriteContent("Assets/Managers/RemoteConfigManager.json", $$"""
            { "kind": "template", "objects": [{ "components": [
              { "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager", "remoteConfigProvider": { "$ref": "provider" } },
              { "type": "UlvaneEngine.RemoteConfig.FirebaseRemoteConfigProvider", "$id": "provider",
                "defaultRemoteConfigs": { "stringRemoteParameters": [{{entry}} { "Name": "advertyMode", "Value": "off" }] } }
            ] }] }
            """);
    }

    /// <summary>Takes the remote configuration out of the content. Before <see cref="Boot"/>.</summary>
    protected void RemoveRemoteConfig() => File.Delete(Path.Combine(contentRoot, "Assets/Managers/RemoteConfigManager.json"));

    /// <summary>The game's ad manager template. Before <see cref="Boot"/>.</summary>
    protected void WriteAdManager(bool isPostConsent = false) => WriteContent("Assets/Managers/AdManager.json", $$"""
        { "kind": "template", "objects": [{ "components": [{
            "type": "Quarvel.Ads.QvAdManager",
            "AdPlacementDatabase": { "$asset": "Assets/Ads/Placements" },
            "privacySettings": { "RequirePersonalizationChoice": false },
            "isPostConsent": {{(isPostConsent ? "true" : "false")}},
            "qvAdPlacements": {
              "Main": { "$asset": "Assets/Ads/Interstitial" },
              "Rewarded": { "$asset": "Assets/Ads/Rewarded" },
              "MoreGames": { "$asset": "Assets/Ads/MoreGames" },
              "AppOpenAd": { "$asset": "Assets/Ads/AppOpen" },
              "AdvertyAd": { "$asset": "Assets/Ads/Adverty" }
            } }] }] }
        """);

    /// <summary>Loads "Level", starts the core with its managers and runs one frame, in which the provider starts and loads every placement.</summary>
    protected QvAdManager Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = Ads;
        Host.StepFrame();
        return manager;
    }

    /// <summary>Frames until the remote configuration has reported <paramref name="status"/>.</summary>
    protected void StepUntilFetch(FetchStatus status = FetchStatus.Fetched)
    {
        var provider = RemoteConfigManager.Instance!.remoteConfigProvider!;
        Host.StepUntil(() => provider.FetchStatus == status, 4 * FramesPerSecond, "the fetch to report " + status);
    }

    /// <summary>The request of the latest show, as the pipeline holds it.</summary>
    protected static AdShowParameters? LastRequest => Ads.AdShowModule!.LastAdShowResult?.AdShowCommand?.AdShowParameters;

    /// <summary>The "placement_value" of a request, or null without one.</summary>
    protected static string? PlacementValue(AdShowParameters? request)
        => request?.Parameters is { } values && values.TryGetValue("placement_value", out var value) ? (string?)value : null;

    /// <summary>The network closes the ad on screen; the closed notification reaches the game in the next frame.</summary>
    protected void CloseAd()
    {
        Network.Close();
        Host.StepFrame();
    }

    /// <summary>Every placement's ad is loaded again (the fixture network unloads an ad when it shows it).</summary>
    protected static void ReloadAll()
    {
        foreach (var placement in Ads.AdPlacements)
        {
            Network.SetLoaded(placement);
        }
    }

    /// <summary>The log's lines under the ads category, oldest first.</summary>
    protected string[] AdsLines() => Host.Log.Messages().Where(m => m.StartsWith("[Ads] ", StringComparison.Ordinal)).ToArray();

    /// <summary>The messages of warnings and errors.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    protected void WriteContent(string relativePath, string text) => MiniCoreContent.Write(contentRoot, relativePath, text);

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        void Write(string path, string text) => MiniCoreContent.Write(root, path, text);

        foreach (var file in ShippedFiles)
        {
            Write(file, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, file)));
        }

        Write("Assets/Ads/Network.json", """
            { "kind": "template", "objects": [{ "components": [{ "type": "Game.Tests.Services.Ads.Fixtures.FixtureAdProvider" }] }] }
            """);
        (string Name, string Kind, string Id, string Type)[] placements =
        [
            ("Interstitial", "InterstitialAdPlacement", "interstitial", "Interstitial"),
            ("Rewarded", "RewardedAdPlacement", "rewarded", "Interstitial"),
            ("AppOpen", "AppOpenAdPlacement", "app_open", "AppOpenAd"),
            ("MoreGames", "InterstitialAdPlacement", "more_games", "Interstitial"),
            ("Adverty", "AdvertyAdPlacement", "adverty", "Adverty"),
        ];
        foreach (var (name, kind, id, type) in placements)
        {
            Write($"Assets/Ads/{name}.json", $$"""
                { "kind": "asset", "type": "UlvaneEngine.Ads.{{kind}}", "Id": "{{id}}", "Type": "{{type}}",
                  "AdProviders": [{ "AdProvider": { "$asset": "Assets/Ads/Network" } }] }
                """);
        }

        Write("Assets/Ads/Placements.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.AdPlacementDatabase", "Placements": [
              { "$asset": "Assets/Ads/Interstitial" }, { "$asset": "Assets/Ads/Rewarded" }, { "$asset": "Assets/Ads/AppOpen" },
              { "$asset": "Assets/Ads/MoreGames" }, { "$asset": "Assets/Ads/Adverty" } ] }
            """);
        return root;
    }
}
