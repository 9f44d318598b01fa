using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk.InGameAds;
using UlvaneEngine.Analytics;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;
using UlvaneEngine.RemoteConfig;

namespace UlvaneEngine.Ads;

/// <summary>
/// The provider of the in-game 3D placement: ad surfaces (in-play units) that the level authors placed in
/// the scenes, filled and measured by the in-game 3D advertising SDK. Nothing is shown on request. When the
/// remote switch "advertyMode" is "on" it starts an SDK session, moves the session along with the active
/// scene (stopped on the loading and splash scenes, started again elsewhere with the scene's camera), makes
/// the scene's in-play units visible and reports every viewed unit to analytics as "tj_ad3d_impression".
/// Each session keeps personal data out of the SDK's requests unless the player consented to personalised
/// ads; when the consent changes, a running session starts again under the new answer.
/// Set-up, start and the scene notification run on the main thread; the SDK's notifications arrive on its
/// thread and are handled there.
/// </summary>
public class AdvertyAdProvider : AdProvider
{
    /// <summary>The provider's log category: id "adverty", tag "Adverty", under the ad manager's "ads".</summary>
    public static new readonly LogCategory Lc = new("adverty", "Adverty", AdManager.Lc);

    /// <summary>The analytics event of a viewed unit.</summary>
    public const string ImpressionEventName = "tj_ad3d_impression";

    /// <summary>The remote parameter that switches the in-game 3D ads on ("on", exactly) or off (anything else).</summary>
    public const string AdvertyModeParameter = "advertyMode";

    private const string apiKeyName = "adverty_apikey";

    [Authored]
    private bool enableTestMode = false;

    [Authored]
    private string loadingSceneName = "LoadingScreen";

    [Authored]
    private string splashSceneName = "Splash";

    private readonly Action<Scene, Scene> onActiveSceneChanged;
    private readonly Action<PrivacyOption, bool> onConsentChanged;
    private readonly List<SceneObject> sceneRoots = [];
    private readonly List<InPlayUnit> sceneUnits = [];
    private AdAdverty? adverty;
    private bool isFollowingScenes;
    private bool isFollowingConsent;

    // The impression report comes on the SDK's thread, where the scenes must not be walked: the name of the
    // active scene is kept here by the main thread at every scene change.
    private volatile string activeSceneName = string.Empty;

    public AdvertyAdProvider()
    {
        onActiveSceneChanged = OnActiveSceneChanged;
        onConsentChanged = OnPersonalizationConsentChanged;
    }

    // The provider set up last belongs to one run.
    static AdvertyAdProvider() => Host.Started += static _ => Instance = null;

    /// <summary>The provider set up last (the wrapper reads its test mode); null before a set-up in this run.</summary>
    public static AdvertyAdProvider? Instance { get; private set; }

    /// <summary>The SDK runs in its sandbox mode: decided at set-up (a development build always, else <c>enableTestMode</c>).</summary>
    public bool IsTestModeEnabled { get; private set; }

    /// <summary>The session wrapper; null until the SDK is started.</summary>
    public AdAdverty? Adverty => adverty;

    /// <summary>Scenes whose name contains this stop the session. Default "LoadingScreen".</summary>
    public string LoadingSceneName => loadingSceneName;

    /// <summary>Scenes whose name contains this stop the session. Default "Splash".</summary>
    public string SplashSceneName => splashSceneName;

    /// <summary>
    /// The remote switch: the text of "advertyMode" compared with "on", exactly and case-sensitively, and the
    /// answer logged. Without a remote-configuration manager the switch is off.
    /// </summary>
    public bool GetAdvertyModeRemoteConfig()
    {
        var mode = RemoteConfigManager.Instance?.GetStringParameterValue(AdvertyModeParameter) ?? string.Empty;
        var isOn = string.Equals(mode, "on", StringComparison.Ordinal);
        BvDebug.Log(Lc, isOn ? "Adverty mode is ON from remote configs." : "Adverty mode is OFF from remote configs.", this);
        return isOn;
    }

    /// <summary>
    /// Creates the session wrapper with <paramref name="unitId"/> as its API key, follows its events, starts
    /// its session on the scene active now and follows the engine's active-scene notification. Main thread.
    /// </summary>
    public void LoadAd(string unitId)
    {
        if (adverty is not null)
        {
            Unfollow(adverty);
        }

        adverty = new AdAdverty(unitId);
        adverty.OnSessionActivated += OnSessionActivated;
        adverty.OnSessionActivationFailed += OnSessionActivationFailed;
        adverty.OnSessionTerminated += OnSessionTerminated;
        adverty.OnAdDelivered += OnAdDelivered;
        adverty.OnUnitActivated += OnUnitActivated;
        adverty.OnUnitActivationFailed += OnUnitActivationFailed;
        adverty.OnUnitDeactivated += OnUnitDeactivated;
        adverty.OnUnitViewed += OnUnitViewed;
        adverty.OnCameraChanged += OnCameraChanged;
        activeSceneName = SceneManager.ActiveScene.Name;
        adverty.Activate();
        if (!isFollowingScenes)
        {
            SceneManager.ActiveSceneChanged += onActiveSceneChanged;
            isFollowingScenes = true;
        }

        if (!isFollowingConsent)
        {
            PrivacyOptions.Personalization.OnConsentChanged += onConsentChanged;
            isFollowingConsent = true;
        }
    }

    /// <summary>The engine's active-scene notification: the session follows the new scene. Main thread.</summary>
    public void OnActiveSceneChanged(Scene previousActiveScene, Scene newActiveScene)
    {
        ArgumentNullException.ThrowIfNull(newActiveScene);
        activeSceneName = newActiveScene.Name;
        UpdateActivation(newActiveScene);
    }

    /// <summary>
    /// Enables the renderer on the object of every in-play unit of the active objects of
    /// <paramref name="newActiveScene"/> (each root and its active descendants, root by root), in the order
    /// found; a unit whose object has no renderer is skipped. Main thread.
    /// </summary>
    public void ActivateInPlayUnitsInScene(Scene newActiveScene)
    {
        ArgumentNullException.ThrowIfNull(newActiveScene);
        newActiveScene.GetRootObjects(sceneRoots);
        try
        {
            foreach (var root in sceneRoots)
            {
                if (!root.IsAlive() || !root.ActiveInHierarchy)
                {
                    continue;
                }

                root.GetComponentsInChildren(sceneUnits);
                foreach (var unit in sceneUnits)
                {
                    var renderer = unit.SceneObject.GetComponent<Renderer>();
                    if (renderer.IsAlive())
                    {
                        renderer.Enabled = true;
                    }
                }
            }
        }
        finally
        {
            sceneRoots.Clear();
            sceneUnits.Clear();
        }
    }

    /// <summary>
    /// The impression report: "tj_ad3d_impression" with "ad_type" = "inPlay3d" and "placement" = the active
    /// scene's name, in this order. SDK thread.
    /// </summary>
    public void OnUnitViewed(AdAdverty ad, InGameAdUnit unit)
    {
        AnalyticsManager.TrackEvent(ImpressionEventName, new Dictionary<string, object>
        {
            ["ad_type"] = "inPlay3d",
            ["placement"] = activeSceneName,
        });
    }

    /// <summary>The session started. Nothing to do.</summary>
    public void OnSessionActivated(AdAdverty ad)
    {
    }

    /// <summary>The session could not start. Nothing to do.</summary>
    public void OnSessionActivationFailed(AdAdverty ad)
    {
    }

    /// <summary>The session ended. Nothing to do.</summary>
    public void OnSessionTerminated(AdAdverty ad)
    {
    }

    /// <summary>A unit got an ad. Nothing to do.</summary>
    public void OnAdDelivered(AdAdverty ad, InGameAdUnit unit)
    {
    }

    /// <summary>A unit joined the session. Nothing to do.</summary>
    public void OnUnitActivated(AdAdverty ad, InGameAdUnit unit)
    {
    }

    /// <summary>A unit could not join the session. Nothing to do.</summary>
    public void OnUnitActivationFailed(AdAdverty ad, InGameAdUnit unit)
    {
    }

    /// <summary>A unit left the session. Nothing to do.</summary>
    public void OnUnitDeactivated(AdAdverty ad, InGameAdUnit unit)
    {
    }

    /// <summary>A camera was handed to the SDK. Nothing to do.</summary>
    public void OnCameraChanged(string cameraName, string sceneName)
    {
    }

    /// <summary>Always true: the provider runs on every platform and build.</summary>
    public override bool IsSdkAvailable() => true;

    /// <summary>Set-up: this provider becomes <see cref="Instance"/> and decides the sandbox mode.</summary>
    protected override void InitializeInternal()
    {
        Instance = this;
        IsTestModeEnabled = Application.IsEditor || UlvaneCore.IsDevelopmentBuild || enableTestMode;
        if (IsTestModeEnabled)
        {
            BvDebug.Log(Lc, "Adverty test mode enabled.", this);
        }
    }

    /// <summary>
    /// The start: with the remote switch off nothing happens and no answer is ever given (the ad manager then
    /// never counts its providers as started); with an empty API key a warning and
    /// <see cref="InitializationResult.Failed"/>; otherwise the session starts (<see cref="LoadAd"/>) and the
    /// answer is <see cref="InitializationResult.Successful"/>, or <see cref="InitializationResult.Failed"/>
    /// when the SDK's key check refused the key.
    /// </summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        if (!GetAdvertyModeRemoteConfig())
        {
            return;
        }

        var key = SettingsManager.Settings?.GetSetting(apiKeyName, string.Empty) ?? string.Empty;
        if (key.Length == 0)
        {
            UeDebug.LogWarning("Unable to load ad \"Adverty\": could not find a suitable unit ID.");
            callback(InitializationResult.Failed);
            return;
        }

        // A key the SDK's check refused leaves no session: that start failed, and is answered so.
        LoadAd(key);
        callback(adverty is { Initialized: true } ? InitializationResult.Successful : InitializationResult.Failed);
    }

    /// <summary>Always true: the placement is served by the scenes' units, not by requests.</summary>
    protected override bool CanShowAdInternal(AdPlacement adPlacement) => true;

    /// <summary>
    /// Nothing is shown: in-game ads are not shown on request. The show the base has already counted and
    /// opened ends at once, so its request still finishes exactly once and the listener is not left muted.
    /// </summary>
    protected override void ShowAdInternal(AdShowCommand showCommand) => OnAdClosedInternal();

    /// <summary>Nothing: the SDK fills the units itself.</summary>
    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
    }

    /// <summary>True while a session runs.</summary>
    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => adverty is { AdvertyActivated: true };

    /// <summary>Nothing.</summary>
    protected override void OnInitializedInternal(InitializationResult result)
    {
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (isFollowingScenes && !UlvaneCore.IsShuttingDown)
        {
            SceneManager.ActiveSceneChanged -= onActiveSceneChanged;
        }

        if (isFollowingConsent && !UlvaneCore.IsShuttingDown)
        {
            PrivacyOptions.Personalization.OnConsentChanged -= onConsentChanged;
        }

        isFollowingScenes = false;
        isFollowingConsent = false;
    }

    /// <summary>
    /// The personalisation consent changed: a running session whose personal-data switch no longer matches
    /// is stopped and started again, so the SDK follows the new answer at once. Main thread.
    /// </summary>
    private void OnPersonalizationConsentChanged(PrivacyOption option, bool hasConsent)
    {
        if (adverty is not { AdvertyActivated: true } || adverty.RestrictPersonalData != hasConsent)
        {
            return;
        }

        BvDebug.Log(Lc, hasConsent ? "Personalisation consent given: the session starts again with personal data." : "Personalisation consent withdrawn: the session starts again without personal data.", this);
        adverty.Terminate();
        adverty.Activate();
    }

    private void UpdateActivation(Scene newActiveScene)
    {
        if (adverty is null)
        {
            return;
        }

        var name = newActiveScene.Name;
        if (name.Contains(loadingSceneName, StringComparison.Ordinal) || name.Contains(splashSceneName, StringComparison.Ordinal))
        {
            adverty.Terminate();
            return;
        }

        adverty.Activate();
        ActivateInPlayUnitsInScene(newActiveScene);
    }

    private void Unfollow(AdAdverty wrapper)
    {
        wrapper.OnSessionActivated -= OnSessionActivated;
        wrapper.OnSessionActivationFailed -= OnSessionActivationFailed;
        wrapper.OnSessionTerminated -= OnSessionTerminated;
        wrapper.OnAdDelivered -= OnAdDelivered;
        wrapper.OnUnitActivated -= OnUnitActivated;
        wrapper.OnUnitActivationFailed -= OnUnitActivationFailed;
        wrapper.OnUnitDeactivated -= OnUnitDeactivated;
        wrapper.OnUnitViewed -= OnUnitViewed;
        wrapper.OnCameraChanged -= OnCameraChanged;
    }
}
