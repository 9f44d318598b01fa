using System.Text.Json;
using Game.Tests.Core;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.InGameAds;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>
/// A small core with the managers the in-game 3D ad provider talks to (settings, remote configuration, the
/// camera manager, analytics with the analytics SDK's integration, the privacy manager, and an ad manager whose one
/// placement is served by the provider's template), written by <see cref="Start"/>. The scenes:
/// - "Garage", the first: a camera and one unit in front of it, with its renderer off;
/// - "ZazEdur": a camera, a unit in view ("billboard"), one behind the camera ("rear", under a root), one
///   without a renderer ("sponsor"), one under an inactive root ("closed") and scenery whose renderer is off;
/// - "LoadingScreen" and "Splash", with a camera, and scenes whose names only contain those words;
/// - "Dark": a unit and no camera.
/// Every unit's renderer is authored off. The in-game ads stand-in starts a session in 3 frames, fills a unit
/// 5 frames after activating it and views nothing by itself: views come from the units' own view test.
/// </summary>
public abstract class AdvertyTestBase : MiniCoreTestBase
{
    protected const string ApiKey = "adverty-secret-key-9876";

    protected static readonly string[] ArenaUnits = ["billboard", "rear", "sponsor"];

    protected virtual bool IsDevelopmentBuild => false;

    protected static AdManager AdManager => Manager<AdManager>.Instance ?? throw new InvalidOperationException("No ad manager.");

    protected static AdvertyAdProvider Provider => AdvertyAdProvider.Instance ?? throw new InvalidOperationException("The provider was not set up.");

    protected StandInInGameAdsSdk Sdk => Host.Sdk.InGameAds;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        IsDevelopmentBuild = IsDevelopmentBuild,
        Sdk = new SdkStandInOptions
        {
            InGameAds = new InGameAdsScript
            {
                SessionLatency = SdkLatency.Frames(3),
                DeliveryLatency = SdkLatency.Frames(5),
                ViewLatency = null,
            },
        },
        Scenes =
        [
            new CodeSceneSource("Garage", _ => BuildGarage()),
            new CodeSceneSource("ZazEdur", _ => BuildArena()),
            new CodeSceneSource("LoadingScreen", _ => MainCamera("Loading Camera")),
            new CodeSceneSource("Splash", _ => MainCamera("Splash Camera")),
            new CodeSceneSource("IntroSplashScreen", _ => MainCamera("Intro Camera")),
            new CodeSceneSource("ArenaLoadingScreen2", _ => MainCamera("Loading Camera")),
            new CodeSceneSource("splashdown", _ => MainCamera("Harbour Camera")),
            new CodeSceneSource("Dark", _ => Unit("Poster", new Vector3(0f, 0f, 10f), "poster")),
        ],
    };

    /// <summary>
    /// Writes the managers' templates ("advertyMode" default and the API key setting left out when null),
    /// boots the core on "Garage", lets the remote defaults arrive and then records the personalisation
    /// answer (consent unless <paramref name="hasConsent"/> is false), which starts the ad providers.
    /// </summary>
    protected void Start(string? advertyMode = "on", string? apiKey = ApiKey, bool enableTestMode = false, bool hasConsent = true)
    {
        // The SDK is handed the camera of the camera manager's interface on the scene's main camera.
        AddManagerTemplate("CameraManager", "UlvaneEngine.Camera.CameraManager");
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        WriteContent(
            "Settings.xml",
            "<settings><properties>" + (apiKey is null ? string.Empty : $"<prop name=\"adverty_apikey\" value=\"{apiKey}\" />") + "</properties></settings>");

        var parameters = advertyMode is null ? string.Empty : $$"""{ "Name": "advertyMode", "Value": {{JsonSerializer.Serialize(advertyMode)}} }""";
        WriteContent("EngineAssets/Managers/RemoteConfigManager.json", $$"""
            { "kind": "template", "objects": [{ "components": [
              { "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager", "remoteConfigProvider": { "$ref": "provider" } },
              { "type": "UlvaneEngine.RemoteConfig.FirebaseRemoteConfigProvider", "$id": "provider",
                "defaultRemoteConfigs": { "stringRemoteParameters": [{{parameters}}] } }
            ] }] }
            """);

        WriteContent("EngineAssets/Analytics/Google.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Analytics.GoogleAnalyticsIntegration" }] }] }""");
        AddManagerTemplate("AnalyticsManager", "UlvaneEngine.Analytics.AnalyticsManager", """ "AnalyticsIntegrationTemplates": [{ "$asset": "EngineAssets/Analytics/Google" }] """);

        // The ad manager hears the consent through the privacy manager.
        AddManagerTemplate("PrivacyManager", "UlvaneEngine.Privacy.PrivacyManager");
        AddManagerTemplate("AdManager", "UlvaneEngine.Ads.AdManager", """ "AdPlacementDatabase": { "$asset": "EngineAssets/Ads/Placements" } """);
        WriteContent("EngineAssets/Ads/Placements.json", """{ "kind": "asset", "type": "UlvaneEngine.Ads.AdPlacementDatabase", "Placements": [{ "$asset": "EngineAssets/Ads/AdvertyAd" }] }""");
        WriteContent("EngineAssets/Ads/AdvertyAd.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.AdvertyAdPlacement", "Id": "adverty", "Type": "Adverty",
              "AdProviders": [{ "AdProvider": { "$asset": "EngineAssets/Ads/AdvertyAdProvider" } }] }
            """);
        WriteContent("EngineAssets/Ads/AdvertyAdProvider.json", $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Ads.AdvertyAdProvider", "enableTestMode": {{(enableTestMode ? "true" : "false")}} }] }] }
            """);

        Boot();
        Host.StepFrames(3);
        PrivacyOptions.Personalization.SetConsent(hasConsent);
    }

    /// <summary>Loads <paramref name="scene"/> and steps until the stand-in has run what the load asked of it (30 frames).</summary>
    protected void Visit(string scene)
    {
        Load(scene);
        Host.StepFrames(30);
    }

    /// <summary>The calls the game made of the in-game ads stand-in, as "Name(arguments)", from <paramref name="from"/> on.</summary>
    protected string[] Ads3dCalls(int from = 0) => Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, kind: SdkEntryKind.Call)
        .Skip(from)
        .Select(c => c.Name + "(" + string.Join(", ", c.Arguments) + ")")
        .ToArray();

    /// <summary>The calls of the stand-in's start sequence for a session seen through <paramref name="camera"/>.</summary>
    protected static string[] StartSequence(string camera, bool sandbox = false, bool restrictPersonalData = false) =>
    [
        "CheckApiKey(apiKey=****9876)",
        "SetSandboxMode(isSandboxMode=" + (sandbox ? "true" : "false") + ")",
        "Init(apiKey=****9876, platform=Mobile, restrictPersonalData=" + (restrictPersonalData ? "true" : "false") + ", ageSegment=Unknown, gender=Unknown)",
        "SetMainCamera(camera=\"" + camera + " (Camera)\")",
    ];

    /// <summary>The "tj_ad3d_impression" events the analytics SDK received, as "ad_type placement".</summary>
    protected string[] Impressions() => Host.Sdk.Analytics.LoggedEvents
        .Where(e => e.Name == "tj_ad3d_impression")
        .Select(e => string.Join(" ", e.Parameters.Select(p => p.Name + "=" + p.TextValue)))
        .ToArray();

    /// <summary>The renderer of the active unit object found at <paramref name="path"/>.</summary>
    protected static Renderer RendererOf(string path) => (SceneObject.Find(path) ?? throw new InvalidOperationException("No object " + path)).GetComponent<Renderer>()!;

    /// <summary>The messages of warnings and errors.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    protected static void BuildGarage()
    {
        MainCamera("Garage Camera");
        Unit("GaragePoster", new Vector3(0f, 1f, 8f), "garage-poster");
    }

    protected static void BuildArena()
    {
        MainCamera("Main Camera");
        Unit("Billboard", new Vector3(0f, 2f, 20f), "billboard");
        var stands = new SceneObject("Stands");
        Unit("RearSign", new Vector3(0f, 1f, -20f), "rear", parent: stands);
        Unit("Sponsor", new Vector3(3f, 0f, 15f), "sponsor", hasRenderer: false);
        var closed = new SceneObject("Closed");
        Unit("ClosedSign", new Vector3(0f, 0f, 12f), "closed", parent: closed);
        closed.SetActive(false);
        new SceneObject("Scenery").AddComponent<MeshRenderer>().Enabled = false;
    }

    private static void MainCamera(string name)
    {
        var camera = new SceneObject(name) { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
    }

    private static void Unit(string name, Vector3 position, string id, SceneObject? parent = null, bool hasRenderer = true)
    {
        var obj = new SceneObject(name, parent?.Transform);
        obj.Transform.Position = position;
        if (hasRenderer)
        {
            obj.AddComponent<MeshRenderer>().Enabled = false;
        }

        obj.AddComponent<InPlayUnit>().UnitId = id;
    }
}
