using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.AdMediation;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Core.Threading;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;

namespace UlvaneEngine.Ads;

/// <summary>
/// The ad provider of the game's interstitial, rewarded and app-open placements, on the ad mediation SDK
/// (AppLovin MAX): one ad object per placement, each loaded as soon as the SDK has started and the player's
/// consent is known, again after every close, and after a failure or an unanswered load once its back-off
/// has passed; each reports its impressions and paid revenue. The SDK key and the unit ids come from the settings; they are never logged.
/// Main thread, except the SDK's callbacks (its own thread): the start answer is handed to the main thread
/// here, the ad notifications by the ad manager.
/// </summary>
public class AppLovinAdProvider : AdProvider
{
    /// <summary>Settings key of the SDK key.</summary>
    public const string AppLovinSdkKeyId = "applovin_sdk_key";

    /// <summary>Settings key of a placement's unit id; {0} is the placement's id.</summary>
    public const string UnitIdKeyFormat = "applovin_unitid_{0}";

    [Authored]
    private SceneObject? appOpenAdLoadingScreenTemplate;

    [Authored]
    private float appOpenAdLoadingTime = DefaultAppOpenAdLoadingTime;

    [Authored]
    private float loadTimeout = DefaultLoadTimeout;

    [Authored]
    private float loadRetryDelayMin = DefaultRetryDelayMin;

    [Authored]
    private float loadRetryDelayMax = DefaultRetryDelayMax;

    private readonly Dictionary<AdPlacement, AppLovinAd> adsByPlacement = new();
    private SceneObject? appOpenAdLoadingScreen;

    // Set while the started SDK's first loads wait for the player's consent to be known.
    private bool isWaitingForConsent;

    // Unscaled time at which the loading screen goes; NaN without one. Scaled time would keep it over the
    // game for as long as the game is paused.
    private float appOpenAdLoadingScreenEndTime = float.NaN;

    /// <summary>Seconds a load may stay unanswered before it is asked again, unless authored otherwise.</summary>
    public const float DefaultLoadTimeout = 30f;

    /// <summary>Seconds one app-open loading screen lives, unless authored otherwise.</summary>
    public const float DefaultAppOpenAdLoadingTime = 0.5f;

    /// <summary>Seconds before the first new load after a failure, unless authored otherwise; doubled per further failure.</summary>
    public const float DefaultRetryDelayMin = 2f;

    /// <summary>The longest wait between two loads, unless authored otherwise.</summary>
    public const float DefaultRetryDelayMax = 64f;

    /// <summary>The category "applovin", tag "AppLovin", below the ad manager's "ads".</summary>
    public static new LogCategory Lc { get; } = new("applovin", "AppLovin", AdManager.Lc);

    /// <summary>The loading screen shown while an app-open ad starts (authored template).</summary>
    public SceneObject? AppOpenAdLoadingScreenTemplate
    {
        get => appOpenAdLoadingScreenTemplate;
        set => appOpenAdLoadingScreenTemplate = value;
    }

    /// <summary>Unscaled seconds one loading screen lives (it goes also while the game is paused); 0 or more, else the default 0.5 with a warning.</summary>
    public float AppOpenAdLoadingTime
    {
        get => appOpenAdLoadingTime;
        set => appOpenAdLoadingTime = AuthoredSeconds.Check(value, DefaultAppOpenAdLoadingTime, allowsZero: true, nameof(appOpenAdLoadingTime), Lc, this);
    }

    /// <summary>
    /// Seconds (unscaled) a load may stay unanswered before it counts as failed and is asked again; for ads made
    /// afterwards. A value that is not a finite number above 0 gives <see cref="DefaultLoadTimeout"/>, with a warning.
    /// </summary>
    public float LoadTimeout
    {
        get => loadTimeout;
        set => loadTimeout = AuthoredSeconds.Check(value, DefaultLoadTimeout, allowsZero: false, nameof(loadTimeout), Lc, this);
    }

    /// <summary>
    /// Seconds before the first new load after a failure, doubled per further failure; for ads made afterwards.
    /// 0 or more (0 loads again at once), else <see cref="DefaultRetryDelayMin"/> with a warning.
    /// </summary>
    public float LoadRetryDelayMin
    {
        get => loadRetryDelayMin;
        set => loadRetryDelayMin = AuthoredSeconds.Check(value, DefaultRetryDelayMin, allowsZero: true, nameof(loadRetryDelayMin), Lc, this);
    }

    /// <summary>The longest wait between two loads; for ads made afterwards. 0 or more, else <see cref="DefaultRetryDelayMax"/> with a warning.</summary>
    public float LoadRetryDelayMax
    {
        get => loadRetryDelayMax;
        set => loadRetryDelayMax = AuthoredSeconds.Check(value, DefaultRetryDelayMax, allowsZero: true, nameof(loadRetryDelayMax), Lc, this);
    }

    /// <summary>The loading screen made last, or null.</summary>
    public SceneObject? AppOpenAdLoadingScreen => appOpenAdLoadingScreen.OrNull();

    /// <summary>The mediation SDK; the host's, unless a derived provider gives another.</summary>
    protected virtual IAdMediationSdk Sdk => Host.Current.Sdk.AdMediation;

    /// <summary>Always true: the SDK runs on every platform of the game.</summary>
    public override bool IsSdkAvailable() => true;

    /// <summary>The ad object of <paramref name="adPlacement"/>, or null when it has none.</summary>
    public AppLovinAd? GetAd(AdPlacement? adPlacement)
        => adPlacement is not null && adsByPlacement.TryGetValue(adPlacement, out var ad) ? ad : null;

    /// <summary>
    /// Makes the ad object of <paramref name="adPlacement"/> for its unit id in the settings and loads it:
    /// rewarded for a rewarded placement, else app-open for the app-open type, else interstitial. Without a
    /// unit id the placement gets no ad object, with a warning.
    /// </summary>
    public void LoadAdPlacement(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        var key = string.Format(CultureInfo.InvariantCulture, UnitIdKeyFormat, adPlacement.Id);
        var unitId = SettingsManager.Settings?.GetSetting(key, string.Empty) ?? string.Empty;
        if (string.IsNullOrEmpty(unitId))
        {
            BvDebug.LogWarning(Lc, "Unable to load ad \"" + adPlacement.Id + "\": could not find a suitable unit ID.");
            return;
        }

        if (adPlacement.GetIsRewarded())
        {
            LoadRewardedAd(adPlacement, unitId);
        }
        else if (adPlacement.Type == AdType.AppOpenAd)
        {
            LoadAppOpenAd(adPlacement, unitId);
        }
        else
        {
            LoadInterstitialAd(adPlacement, unitId);
        }
    }

    /// <summary>Makes, stores and loads the interstitial of <paramref name="adPlacement"/> on <paramref name="unitId"/>.</summary>
    public void LoadInterstitialAd(AdPlacement adPlacement, string unitId) => Add(new AppLovinInterstitial(adPlacement, unitId, Sdk.Interstitial), false);

    /// <summary>Makes, stores and loads the rewarded ad of <paramref name="adPlacement"/> on <paramref name="unitId"/>.</summary>
    public void LoadRewardedAd(AdPlacement adPlacement, string unitId) => Add(new AppLovinRewarded(adPlacement, unitId, Sdk.Rewarded), true);

    /// <summary>Makes, stores and loads the app-open ad of <paramref name="adPlacement"/> on <paramref name="unitId"/>.</summary>
    public void LoadAppOpenAd(AdPlacement adPlacement, string unitId) => Add(new AppLovinAppOpen(adPlacement, unitId, Sdk.AppOpen), false);

    /// <summary>
    /// Set-up, when the ad manager adds the provider: the authored times are checked, ad objects of an earlier
    /// set-up are dismissed and forgotten, and a copy of the provider's own object is made under the ad
    /// manager's object.
    /// </summary>
    protected override void InitializeInternal()
    {
        AppOpenAdLoadingTime = appOpenAdLoadingTime;
        LoadTimeout = loadTimeout;
        LoadRetryDelayMin = loadRetryDelayMin;
        LoadRetryDelayMax = loadRetryDelayMax;
        foreach (var ad in adsByPlacement.Values)
        {
            ad.Dismiss();
        }

        adsByPlacement.Clear();
        isWaitingForConsent = false;
        Instantiate(SceneObject, ManagerTransform);
        BvDebug.Log(Lc, "Provider is instantiated.");
    }

    /// <summary>
    /// Starts the SDK with the settings' key (the empty text when absent). The answer follows the SDK's:
    /// <see cref="InitializationResult.Successful"/> or <see cref="InitializationResult.Failed"/>, delivered on
    /// the main thread.
    /// </summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sdk = Sdk;
        var answer = InitializationResult.Failed;
        Action deliver = () => callback(answer);
        Action<AdMediationConfiguration>? onStarted = null;
        onStarted = configuration =>
        {
            // The SDK's thread: log, and leave the answer (which loads the placements) to the main thread.
            sdk.SdkInitialized -= onStarted;
            if (configuration?.IsSuccessfullyInitialized == true)
            {
                answer = InitializationResult.Successful;
                BvDebug.Log(Lc, "Adapter is initialized.");
            }
            else
            {
                // A start that failed is reported so: the pipeline then never picks this provider.
                BvDebug.LogError(Lc, "Adapter not ready.");
            }

            MainThreadDispatcher.Enqueue(deliver);
        };
        sdk.SdkInitialized += onStarted;
        sdk.SetSdkKey(SettingsManager.Settings?.GetSetting(AppLovinSdkKeyId, string.Empty) ?? string.Empty);
        sdk.InitializeSdk();
    }

    /// <inheritdoc/>
    protected override void BlockComingSessionInternal(AdPlacement adPlacement) => GetAd(adPlacement)?.BlockComingSession();

    /// <inheritdoc/>
    protected override void UnblockComingSessionInternal(AdPlacement adPlacement) => GetAd(adPlacement)?.UnblockComingSession();

    /// <summary>The full-screen and screen types: interstitial (rewarded ones included), banner, native and app-open.</summary>
    protected override bool CanShowAdInternal(AdPlacement adPlacement)
        => adPlacement.Type is AdType.Interstitial or AdType.Banner or AdType.Native or AdType.AppOpenAd;

    /// <summary>
    /// Shows the placement's loaded ad with the request's "placement_value"; an app-open ad first puts up the
    /// loading screen for <see cref="AppOpenAdLoadingTime"/> seconds. A request without that parameter is an
    /// error that ends the show before the SDK is asked.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request carries no "placement_value".</exception>
    protected override void ShowAdInternal(AdShowCommand showCommand)
    {
        var placement = showCommand.AdPlacement;
        var ad = GetAd(placement);
        if (ad is null)
        {
            BvDebug.LogWarning("Could not find ad for ad placement \"" + placement?.Id + "\".");

            // The show was counted and opened by the base: without this it would never end.
            OnAdClosedInternal();
            return;
        }

        if (placement!.Type == AdType.AppOpenAd && ad.IsLoaded)
        {
            ShowLoadingScreen();
        }

        var parameters = showCommand.AdShowParameters?.Parameters;
        if (parameters is null || !parameters.TryGetValue("placement_value", out var placementValue))
        {
            throw new InvalidOperationException("The show request of ad placement \"" + placement.Id + "\" carries no \"placement_value\" parameter.");
        }

        ad.Show(Convert.ToString(placementValue, CultureInfo.InvariantCulture) ?? string.Empty, CurrentShow);
    }

    /// <summary>
    /// Loads the placement's ad when it has an ad object that is neither loaded, loading, showing nor waiting
    /// for its back-off: a cache request never hurries a retry.
    /// </summary>
    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
        var ad = GetAd(adPlacement);
        if (ad is not null && ad.CanLoadNow)
        {
            ad.Load();
        }
    }

    /// <summary>The placement's ad object has a loaded ad, no load out and no show in progress.</summary>
    protected override bool IsAdCachedInternal(AdPlacement adPlacement)
        => GetAd(adPlacement) is { IsReadyToShow: true };

    /// <summary>The watchdog ended a show: its ad forgets it and loads again once the SDK is done with it.</summary>
    protected override void OnShowTimedOut(AdShow show) => GetAd(show.Placement)?.OnShowTimedOut(show);

    /// <summary>Each frame: the first loads once the consent is known, the loading screen's end, and every ad's load time-out and retry.</summary>
    protected override void OnFrameInternal(float now)
    {
        if (isWaitingForConsent && !PrivacyOptions.Personalization.IsConsentPending)
        {
            isWaitingForConsent = false;
            LoadAdPlacements();
        }

        if (now >= appOpenAdLoadingScreenEndTime)
        {
            appOpenAdLoadingScreenEndTime = float.NaN;
            Destroy(appOpenAdLoadingScreen);
        }

        foreach (var ad in adsByPlacement.Values)
        {
            ad.OnFrame(now);
        }
    }

    /// <summary>
    /// The start answer (on the main thread): every placement of the provider is loaded, in order; one that
    /// fails is logged and the next follows. While the player's consent is still held back waiting for its
    /// answer, the loads wait for it: the SDK hears the consent the player has before it asks for an ad.
    /// After a failed start nothing is loaded: every load would fail.
    /// </summary>
    protected override void OnInitializedInternal(InitializationResult result)
    {
        if (!result.WasSuccessful)
        {
            return;
        }

        if (PrivacyOptions.Personalization.IsConsentPending)
        {
            isWaitingForConsent = true;
            BvDebug.Log(Lc, "The ads are loaded once the player's consent is known.");
            return;
        }

        LoadAdPlacements();
    }

    private void LoadAdPlacements()
    {
        var placements = AdPlacements;
        for (var i = 0; i < placements.Count; i++)
        {
            try
            {
                LoadAdPlacement(placements[i]);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, this);
            }
        }
    }

    // The ad manager's object, under which the provider's copy and the loading screens live.
    private static Transform? ManagerTransform => Manager<AdManager>.Instance?.Transform;

    private void Add(AppLovinAd ad, bool isRewarded)
    {
        // A placement loaded a second time (listed twice) must not leave the first object following the
        // SDK: both would report every display and close of the unit, ending one show twice.
        if (adsByPlacement.TryGetValue(ad.AdPlacement, out var previous))
        {
            previous.Dismiss();
        }

        ad.LoadTimeout = loadTimeout;
        ad.RetryDelayMin = loadRetryDelayMin;
        ad.RetryDelayMax = loadRetryDelayMax;
        adsByPlacement[ad.AdPlacement] = ad;
        ad.OnAdOpening += OnAdOpeningInternal;
        ad.OnAdClosed += OnAdClosedInternal;
        if (isRewarded)
        {
            ad.OnAdRewarded += OnAdRewardedInternal;
        }

        ad.Load();
    }

    private void ShowLoadingScreen()
    {
        if (!appOpenAdLoadingScreenTemplate.IsAlive())
        {
            BvDebug.LogWarning(Lc, "No app-open loading screen is set; the app-open ad starts without one.", this);
            return;
        }

        // One at a time: a screen still up is replaced, so none outlives its end time.
        Destroy(appOpenAdLoadingScreen);
        appOpenAdLoadingScreen = Instantiate(appOpenAdLoadingScreenTemplate, ManagerTransform);
        appOpenAdLoadingScreenEndTime = Time.UnscaledTime + appOpenAdLoadingTime;
    }
}
