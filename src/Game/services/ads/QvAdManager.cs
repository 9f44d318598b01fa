using System.Collections;
using System.Globalization;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.RemoteConfig;

namespace Quarvel.Ads;

/// <summary>
/// The game's ad manager, in the place of the framework's: every lookup of <see cref="AdManager"/> finds it.
/// It holds the game's placements by role, makes the show requests of the game's screens with their
/// "placement_value", takes the interval between interstitials from the remote parameter "tj_ad_cooldown"
/// (read again after every fetch) and switches the GUI and menu managers off for a moment before each
/// interstitial, with a watchdog that brings them back. Main thread only.
/// </summary>
public partial class QvAdManager : AdManager
{
    /// <summary>The preference-store key of the interface-hiding time, in seconds as invariant text; read, never written.</summary>
    public const string PpKeyUiHideTime = "tk_uihidetime";

    /// <summary>The show-request parameter that names the screen asking for the ad; the providers report it to analytics.</summary>
    public const string PlacementValueKey = "placement_value";

    /// <summary>"placement_value" of the main menu's interstitial.</summary>
    public const string MainMenuPlacementValue = "main_menu";

    /// <summary>"placement_value" of the after-match interstitial.</summary>
    public const string GameOverPlacementValue = "game_over";

    /// <summary>"placement_value" of the interstitial between endless waves.</summary>
    public const string EndlessWaveEndPlacementValue = "endless_wave_end";

    /// <summary>"placement_value" of the pause request's app-open ad.</summary>
    public const string GamePausedPlacementValue = "game_paused";

    /// <summary>"placement_value" of the currency rewarded-ad button's request.</summary>
    public const string FreeMoneyPlacementValue = "get_free_in-game_money";

    /// <summary>"placement_value" of the boost rewarded-ad button's request.</summary>
    public const string FreeBoostPlacementValue = "get_free_boost";

    /// <summary>Seconds the interface is hidden for an interstitial unless the preference store says otherwise.</summary>
    public const float DefaultUiHideTime = 0.5f;

    /// <summary>Seconds after the planned end of a hiding at which the watchdog switches the interface on again.</summary>
    public const float UiHideWatchdogDelay = 1f;

    private const string AdCooldownParameter = "tj_ad_cooldown";

    private static QvAdManager? instance;
    private static bool hasSkippedFirstMainMenuAd;

    [Authored]
    private bool isPostConsent;

    // Unscaled time at which the current hiding ends.
    private float uiHideStopTime;
    private float uiHideTime = DefaultUiHideTime;
    private Routine? hideUiRoutine;
    private bool isHidingUi;

    [Authored]
    private AdPlacementsInternal qvAdPlacements = new();

    private readonly Action<FetchStatus> onRemoteConfigFetched;
    private RemoteConfigManager? boundRemoteConfig;

    public QvAdManager() => onRemoteConfigFetched = OnRemoteConfigFetched;

    // A new host is a new run: no cached manager, and the first main-menu ad is to be skipped again.
    static QvAdManager() => Host.Started += static _ =>
    {
        instance = null;
        hasSkippedFirstMainMenuAd = false;
    };

    /// <summary>
    /// The game's ad manager: the cached one while it is alive, else the ad manager a lookup of
    /// <see cref="AdManager"/> finds (initialised if it was not), taken as the game's and cached. Null when
    /// there is none or it is the framework's own.
    /// </summary>
    public static new QvAdManager? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = Manager<AdManager>.Instance as QvAdManager;
            }

            return instance.OrNull();
        }
    }

    /// <summary>Whether the core initialises this manager only once the personalisation option has consent (template setting).</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    /// <summary>The game's placements by role (template setting).</summary>
    public AdPlacementsInternal QvAdPlacements => qvAdPlacements;

    /// <summary>Cross-promotion allowed: the more-games request and the main menu's more-games button follow it. Set true at creation.</summary>
    [NotAuthored]
    public bool CrossPromotionsEnabled { get; set; }

    /// <summary>Ads allowed on this platform. Set true at creation.</summary>
    [NotAuthored]
    public bool AdsEnabledForPlatform { get; set; }

    /// <summary>Whether the game shows ads: <see cref="AdsEnabledForPlatform"/>. The cross-promotion frame hides itself while it is false.</summary>
    public bool AdsEnabled => AdsEnabledForPlatform;

    /// <summary>True while this manager has the GUI and menu managers switched off for an interstitial.</summary>
    public bool IsHidingUi => isHidingUi;

    /// <summary>Unscaled seconds the interface is hidden for each interstitial: 0.5, or the stored "tk_uihidetime"; 0 or less hides nothing.</summary>
    public float UiHideTime => uiHideTime;

    /// <summary><see cref="AdsEnabledForPlatform"/>.</summary>
    public override bool GetAreAdsEnabled() => AdsEnabledForPlatform;

    /// <summary>
    /// The main menu's interstitial, asked each time the main menu starts. The first call of a run only
    /// marks the skip; every later one hides the interface and shows <c>Main</c> with "placement_value"
    /// "main_menu" and every restriction.
    /// </summary>
    public void ShowMainMenuAd()
    {
        if (!hasSkippedFirstMainMenuAd)
        {
            hasSkippedFirstMainMenuAd = true;
            return;
        }

        HideUiForAd();
        ShowAd(qvAdPlacements.Main, MainMenuPlacementValue);
    }

    /// <summary>The after-match interstitial, asked when the after-match menu is pushed: the interface hidden, then <c>Main</c> with "game_over".</summary>
    public void ShowGameOverAd()
    {
        HideUiForAd();
        ShowAd(qvAdPlacements.Main, GameOverPlacementValue);
    }

    /// <summary>
    /// The interstitial between endless waves: the interface hidden, then <c>Main</c> with every restriction
    /// and "endless_wave_end". <paramref name="onFinished"/> runs exactly once when the request is over: at
    /// once when it is refused, else when the ad closes (in a later frame).
    /// </summary>
    public void ShowEndlessModeAd(Action? onFinished)
    {
        HideUiForAd();
        var request = new AdShowParameters(qvAdPlacements.Main, AdRestrictionMask.All) { SaveAsLastShown = true };
        request.SetParameter(PlacementValueKey, EndlessWaveEndPlacementValue);
        request.OnFinished += onFinished;
        ShowAd(request);
    }

    /// <summary>The pause request (no screen asks for it): the interface hidden, then <c>AppOpenAd</c> with every restriction and "game_paused".</summary>
    public void ShowGamePauseAd()
    {
        HideUiForAd();
        ShowAd(qvAdPlacements.AppOpenAd, GamePausedPlacementValue);
    }

    /// <summary>
    /// The more-games page, when <see cref="CrossPromotionsEnabled"/>: <c>MoreGames</c> with no restriction
    /// (no interval, cap or ads switch) and no "placement_value"; nothing otherwise.
    /// </summary>
    public void ShowMoreGames()
    {
        if (CrossPromotionsEnabled)
        {
            ShowAd(new AdShowParameters(qvAdPlacements.MoreGames, AdRestrictionMask.None));
        }
    }

    /// <summary>
    /// Creation step: the game's settings first (the framework's step asks whether ads are enabled), then the
    /// framework's step, whose last part makes the show module with the remote cooldown.
    /// </summary>
    protected override void AwakeManager()
    {
        InitializeSettings();
        try
        {
            base.AwakeManager();
        }
        catch
        {
            // The step ran up to the failure. Run again by the core's next pass, it would wire the providers
            // and the consent a second time and replace the show module: it counts as done.
            HasAwoken = true;
            throw;
        }
    }

    /// <summary>
    /// Makes the show module with the interval of "tj_ad_cooldown" in place of the framework's fixed one,
    /// then follows the remote configuration's fetch notification to read it again. A cooldown that is no
    /// number or below 0 leaves the framework's interval, with a warning, and later fetches are still followed.
    /// </summary>
    protected override void CreateAdShowModule()
    {
        AdShowModule = new AdShowModule(this);
        OnFetchGlobalInterval();
        var remoteConfig = RemoteConfigManager.Instance;
        if (remoteConfig.IsAlive())
        {
            remoteConfig.BindOnFetched(onRemoteConfigFetched);
            boundRemoteConfig = remoteConfig;
        }
    }

    /// <summary>The framework's frame, then the watchdog: a hiding that has not ended one second after its planned end is ended here.</summary>
    protected override void Tick()
    {
        base.Tick();

        // Unscaled time, like the routine and the show watchdog: a hiding asked while the game is paused
        // must end, or nothing (the pause menu included) could ever take a touch again.
        if (isHidingUi && Time.UnscaledTime > uiHideStopTime + UiHideWatchdogDelay)
        {
            BvDebug.LogWarning(Lc, "The interface-hiding routine did not respond in time; activating the interface.", this);
            SetUiEnabled(true);
            StopRoutine(hideUiRoutine);
            hideUiRoutine = null;
        }
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (boundRemoteConfig.IsAlive())
        {
            boundRemoteConfig.UnBindOnFetched(onRemoteConfigFetched);
        }

        boundRemoteConfig = null;
    }

    private static bool TryParseSeconds(string text, NumberStyles styles, out float seconds)
        => float.TryParse(text, styles, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds);

    private static string Format(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private void InitializeSettings()
    {
        CrossPromotionsEnabled = true;
        AdsEnabledForPlatform = true;
        if (!Prefs.HasKey(PpKeyUiHideTime))
        {
            return;
        }

        // Invariant, without group separators: "0.5" must not read as 5 on a device whose decimal mark is a comma.
        var text = Prefs.GetString(PpKeyUiHideTime);
        if (TryParseSeconds(text, NumberStyles.Float, out var seconds))
        {
            uiHideTime = seconds;
            return;
        }

        uiHideTime = 0f;
        BvDebug.LogWarning(Lc, "The stored interface-hiding time \"" + text + "\" (\"" + PpKeyUiHideTime + "\") is no number of seconds; the interface is not hidden for ads in this run.", this);
    }

    private void OnRemoteConfigFetched(FetchStatus status) => OnFetchGlobalInterval();

    private void OnFetchGlobalInterval()
    {
        var module = AdShowModule ?? throw new InvalidOperationException("The show module is made before the interval is read.");
        var remoteConfig = RemoteConfigManager.Instance;
        var text = remoteConfig.IsAlive() ? remoteConfig.GetStringParameterValue(AdCooldownParameter) ?? string.Empty : string.Empty;
        BvDebug.Log(Lc, "tj_ad_cooldown: (string)\t" + text, this);
        if (string.IsNullOrWhiteSpace(text))
        {
            KeepGlobalInterval(module, remoteConfig.IsAlive() ? "The remote parameter \"" + AdCooldownParameter + "\" is empty or missing" : "There is no remote configuration to give \"" + AdCooldownParameter + "\"");
            return;
        }

        // Not finite (NaN, infinity, beyond the float range) counts as no number: it would stop every
        // interstitial for good or never hold one back, whatever was meant.
        if (!TryParseSeconds(text, NumberStyles.Float | NumberStyles.AllowThousands, out var cooldown))
        {
            KeepGlobalInterval(module, "The remote parameter \"" + AdCooldownParameter + "\" is \"" + text + "\", which is no number of seconds");
            return;
        }

        // Below 0 would let every request through, an interstitial at each one: a slip of the sign, refused.
        // A large cooldown is the operator's own choice, whatever it holds back.
        if (cooldown < 0f)
        {
            KeepGlobalInterval(module, "The remote parameter \"" + AdCooldownParameter + "\" is \"" + text + "\", which is below 0 seconds");
            return;
        }

        BvDebug.Log(Lc, "tj_ad_cooldown: (float)\t" + Format(cooldown), this);
        module.GlobalRestrictions.IntervalSettings = new AdPlacementIntervalSettings(true, cooldown);
    }

    // A cooldown that is empty, missing, no number or below 0 is a fault in the configuration, not a wish for
    // no interval: the interval in force stays, and before there is one the framework's applies.
    private void KeepGlobalInterval(AdShowModule module, string why)
    {
        var settings = module.GlobalRestrictions.IntervalSettings;
        if (!settings.HasInterval)
        {
            settings = new AdPlacementIntervalSettings(true, DefaultGlobalInterval);
            module.GlobalRestrictions.IntervalSettings = settings;
        }

        BvDebug.LogWarning(Lc, why + "; the interval between interstitials is " + Format(settings.Interval) + " seconds.", this);
    }

    private void HideUiForAd()
    {
        if (uiHideTime <= 0f)
        {
            return;
        }

        StopRoutine(hideUiRoutine);
        hideUiRoutine = null;

        // A routine cannot start on an inactive object; the ad request must follow all the same.
        if (!SceneObject.ActiveInHierarchy)
        {
            BvDebug.LogWarning(Lc, "The ad manager's object is inactive, so the interface is not hidden for this ad.", this);
            return;
        }

        hideUiRoutine = StartRoutine(UpdateHideUi(uiHideTime));
    }

    private IEnumerator UpdateHideUi(float duration)
    {
        uiHideStopTime = Time.UnscaledTime + duration;
        SetUiEnabled(false);
        yield return new WaitForUnscaledSeconds(duration);
        SetUiEnabled(true);
        hideUiRoutine = null;
    }

    private void SetUiEnabled(bool isEnabled)
    {
        var gui = Manager<GuiManager>.Instance;
        if (gui.IsAlive())
        {
            gui.Enabled = isEnabled;
            gui.IsGuiEnabled = isEnabled;
        }

        var menus = Manager<MenuManager>.Instance;
        if (menus.IsAlive())
        {
            menus.Enabled = isEnabled;
        }

        isHidingUi = !isEnabled;
    }
}
