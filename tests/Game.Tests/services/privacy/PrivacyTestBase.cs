using Game.Tests.Core;
using Game.Tests.Core.Fixtures;
using Game.Tests.Services.Ads.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using Platform.Sdk.Consent;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Privacy;

/// <summary>
/// A small core over a content folder written by the test, on one preference file that a second run
/// (<see cref="Restart"/>) opens again. The device's clock reads 7 March 2026, 21:05:03. Fixtures: the
/// framework or the game's privacy manager, a remote configuration that serves a consent mode, an ad
/// manager with one fixture provider, a post-consent manager, and the consent platform started as the
/// splash starts it.
/// </summary>
public abstract class PrivacyTestBase : MiniCoreTestBase
{
    protected const string Key = "PRIVACY_CONSENT_PERSONALIZATION";
    protected const string TimeKey = Key + "_TIME";
    protected const string ConsentTime = "03/07/2026 21:05:03";

    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private Host? nextRun;

    protected PrivacyTestBase() => FixtureCalls.Reset();

    /// <summary>The running host: the second run's once <see cref="Restart"/> made it.</summary>
    protected Host Current => nextRun ?? Host;

    protected static PersonalizationOption Personalization => PrivacyOptions.Personalization;

    protected static PrivacyManager Privacy => Manager<PrivacyManager>.Instance ?? throw new InvalidOperationException("No privacy manager.");

    /// <summary>The fixture provider of the ad manager of <see cref="AddAdManager"/>.</summary>
    protected static FixtureAdProvider AdProvider =>
        (FixtureAdProvider)(Manager<AdManager>.Instance ?? throw new InvalidOperationException("No ad manager.")).AdProviders.Single();

    /// <summary>Whether the post-consent manager of <see cref="AddPostConsentManager"/> ran its creation step in this run.</summary>
    protected static bool HasPostConsentManagerAwoken => FixtureCalls.Of("Awake").Any(c => c.StartsWith(nameof(PostConsentManager) + ".", StringComparison.Ordinal));

    /// <summary>The values handed to the ad mediation SDK's consent flag, oldest first.</summary>
    protected string[] MediationConsents =>
        Current.Sdk.Runtime.Calls.Find(StandInAdMediationSdk.SdkName, nameof(IAdMediationSdk.SetHasUserConsent), SdkEntryKind.Call)
            .Select(c => c.Argument("hasUserConsent")!)
            .ToArray();

    /// <summary>The announcements of the personalisation option in the log of the running host.</summary>
    protected string[] Announcements() =>
        Array.FindAll(Current.Log.Messages(), m => m.StartsWith("[Privacy] Privacy option \"Personalization\" consent: ", StringComparison.Ordinal));

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        ContentRoot = ContentRoot,
        LocalClock = static () => new DateTime(2026, 3, 7, 21, 5, 3, DateTimeKind.Local),
        Scenes = [new CodeSceneSource("Level", _ => { })],
    };

    /// <summary>The framework's privacy manager template.</summary>
    protected void AddFrameworkPrivacyManager() => AddManagerTemplate("PrivacyManager", "UlvaneEngine.Privacy.PrivacyManager");

    /// <summary>Both privacy manager templates, as the game ships them: the game's takes the framework's place.</summary>
    protected void AddGamePrivacyManager()
    {
        AddFrameworkPrivacyManager();
        WriteContent(
            "Assets/Managers/QvPrivacyManager.json",
            """{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Privacy.QvPrivacyManager" }] }] }""");
    }

    /// <summary>A remote configuration whose "tj_consent_mode" is <paramref name="mode"/> (a default that no fetched value replaces).</summary>
    protected void AddConsentMode(string mode) => WriteContent(
        "Assets/Managers/RemoteConfigManager.json",
        $$"""
        { "kind": "template", "objects": [{ "components": [
          { "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager", "remoteConfigProvider": { "$ref": "provider" } },
          { "type": "UlvaneEngine.RemoteConfig.FirebaseRemoteConfigProvider", "$id": "provider",
            "defaultRemoteConfigs": { "stringRemoteParameters": [{ "Name": "tj_consent_mode", "Value": "{{mode}}" }] } }
        ] }] }
        """);

    /// <summary>A framework ad manager that needs a personalisation record, over one placement served by a fixture provider.</summary>
    protected void AddAdManager()
    {
        AddManagerTemplate("AdManager", "UlvaneEngine.Ads.AdManager", """ "AdPlacementDatabase": { "$asset": "EngineAssets/Ads/Placements" } """);
        WriteContent("EngineAssets/Ads/Placements.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.AdPlacementDatabase", "Placements": [{ "$asset": "EngineAssets/Ads/Main" }] }
            """);
        WriteContent("EngineAssets/Ads/Main.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.InterstitialAdPlacement", "Id": "main",
              "AdProviders": [{ "AdProvider": { "$asset": "EngineAssets/Ads/Network" } }] }
            """);
        WriteContent("EngineAssets/Ads/Network.json", """
            { "kind": "template", "objects": [{ "components": [{ "type": "Game.Tests.Services.Ads.Fixtures.FixtureAdProvider" }] }] }
            """);
    }

    /// <summary>A persistent manager that the core holds back until personalisation consent.</summary>
    protected void AddPostConsentManager() => AddManagerTemplate("PostConsentManager", "Game.Tests.Core.Fixtures.PostConsentManager", """ "isPostConsent": true """);

    /// <summary>Loads the first scene of the running host and starts the core.</summary>
    protected void BootCurrent()
    {
        Current.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>A second run: a fresh host on the same preference file and content, booted. What was not saved is gone.</summary>
    protected void Restart()
    {
        nextRun?.Dispose();
        nextRun = new Host(CreateOptions());
        FixtureCalls.Reset();
        BootCurrent();
    }

    /// <summary>
    /// Starts the consent platform as the splash does and waits until it is ready. Its first-layer dialog
    /// waits for the test's answer.
    /// </summary>
    protected void StartConsentPlatform(bool shouldCollectConsent, SdkCallbackThread callbackThread = SdkCallbackThread.Main, ConsentInitOutcome outcome = ConsentInitOutcome.Ready)
    {
        var platform = Current.Sdk.Consent;
        platform.Script.ShouldCollectConsent = shouldCollectConsent;
        platform.Script.CallbackThread = callbackThread;
        platform.Script.Initialization = outcome;
        platform.Script.FirstLayerAnswer = null;
        platform.SettingsId = "Xq7Lm2Pz9Rt4Vw";
        platform.ConsentMediation = true;
        var hasAnswered = 0;
        platform.Initialize(_ => Interlocked.Exchange(ref hasAnswered, 1), _ => Interlocked.Exchange(ref hasAnswered, 1));
        Current.StepUntil(() => Volatile.Read(ref hasAnswered) == 1, 120, "the consent platform to answer its start");
    }

    /// <summary>The consent platform's calls of <paramref name="name"/> in the running host.</summary>
    protected int ConsentCalls(string name) => Current.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, name, SdkEntryKind.Call).Count;

    public override void Dispose()
    {
        nextRun?.Dispose();
        base.Dispose();
    }
}
