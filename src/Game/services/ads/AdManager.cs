using System.Diagnostics.CodeAnalysis;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;

namespace UlvaneEngine.Ads;

/// <summary>
/// The ad manager (persistent): loads the authored placements, collects the providers they name, follows
/// every available provider, starts the providers once the player has answered the personalisation
/// question, caches ads when a provider has started, owns the show module, mutes the audio listener while
/// an ad is open (giving it back the volume it had before), ends a show that the network never closes, and
/// raises the framework's ad events. The game's manager derives from it and takes its place in lookups.
/// Main thread; the providers' notifications may come from their SDK's thread and are moved to the main
/// thread here.
/// </summary>
public partial class AdManager : Manager<AdManager>
{
    /// <summary>The ads category: id "ads", tag "Ads", own verbosity <see cref="Verbosity.Full"/>; shared by the show module and the providers.</summary>
    public static readonly LogCategory Lc = new("ads", "Ads", null, Verbosity.Full);

    /// <summary>Seconds of real time between two shows over all placements, unless a derived manager sets its own.</summary>
    public const float DefaultGlobalInterval = 60f;

    /// <summary>Unscaled seconds a displayed ad may stay open before its show is ended, unless authored otherwise.</summary>
    public const float DefaultShowTimeoutAfterDisplay = 60f;

    /// <summary>Unscaled seconds a show may wait for the network to display its ad before it is ended, unless authored otherwise.</summary>
    public const float DefaultShowTimeoutWithoutDisplay = 10f;

    /// <summary>The placements to load (template setting).</summary>
    public AdPlacementDatabase? AdPlacementDatabase;

    [Authored]
    private PrivacySettingsInternal privacySettings = new();

    [Authored]
    private float showTimeoutAfterDisplay = DefaultShowTimeoutAfterDisplay;

    [Authored]
    private float showTimeoutWithoutDisplay = DefaultShowTimeoutWithoutDisplay;

    private readonly List<AdPlacement> adPlacements = new();
    private readonly Dictionary<string, AdPlacement> adPlacementsById = new(StringComparer.Ordinal);
    private readonly List<AdProvider> adProviders = new();
    private readonly Action<AdProvider, InitializationResult> onAdProviderInitialized;
    private readonly Action<AdShowParameters?> onAdOpened;
    private readonly Action<AdShowParameters?> onAdClosed;
    private readonly Action<AdShowParameters?, AdRewardDescriptor> onAdRewarded;
    private readonly PrivacyManager.PrivacyConsentEventHandler onPrivacyConsentChanged;
    private PrivacyManager? followedPrivacyManager;
    private bool hasStartedInitializingProviders;
    private int mainThreadId;

    // Off-thread opened reports are queued like the closed ones; the drain runs the newest first, so an
    // opened report queued before a closed one that has already run is dropped instead of re-opening.
    private long notificationSequence;
    private long lastClosedSequence;

    // The listener's volume before the first open ad muted it; given back at the close.
    private bool isMutedForAd;
    private float volumeBeforeAd = 1f;

    public AdManager()
    {
        onAdProviderInitialized = OnAdProviderInitializedInternal;
        onAdOpened = OnAdOpenedInternal;
        onAdClosed = OnAdClosedInternal;
        onAdRewarded = OnAdRewardedInternal;
        onPrivacyConsentChanged = OnPrivacyConsentChanged;
    }

    // The events are the run's: a new host starts with no handlers.
    static AdManager() => Host.Started += static _ =>
    {
        OnAdOpened = null;
        OnAdClosed = null;
        OnAdRewarded = null;
        OnAppPauseChanged = null;
        OnAnyAdOpened = null;
        OnAnyAdClosed = null;
    };

    /// <summary>An ad opened, with its request. Main thread.</summary>
    public static event Action<AdShowParameters?>? OnAdOpened;

    /// <summary>An ad closed, with its request. Main thread.</summary>
    public static event Action<AdShowParameters?>? OnAdClosed;

    /// <summary>An ad granted a reward, with its request and the reward. Main thread.</summary>
    public static event Action<AdShowParameters?, AdRewardDescriptor>? OnAdRewarded;

    /// <summary>The application was paused (true) or resumed. Main thread; the started providers follow it.</summary>
    public static event Action<bool>? OnAppPauseChanged;

    /// <summary>An ad opened; the providers follow it. Main thread.</summary>
    public static event Action<AdShowParameters?>? OnAnyAdOpened;

    /// <summary>An ad closed; the providers follow it. Main thread.</summary>
    public static event Action<AdShowParameters?>? OnAnyAdClosed;

    public override bool IsPersistentManager => true;

    /// <summary>Whether ads are enabled (<see cref="GetAreAdsEnabled"/>). The splash waits for the providers only while it is true.</summary>
    public bool AreAdsEnabled => GetAreAdsEnabled();

    /// <summary>
    /// True once the providers were started and every provider whose SDK is available has answered its start
    /// (a failed start counts as an answer). An available provider that never answers keeps it false.
    /// </summary>
    public bool HaveProvidersInitialized { get; private set; }

    /// <summary>True while an interstitial or app-open ad is on screen. The continue key is ignored meanwhile.</summary>
    public bool IsShowingFullScreenAd => AdShowModule?.IsShowingFullScreenAd ?? false;

    /// <summary>The show module; made by <see cref="CreateAdShowModule"/> in the creation step.</summary>
    public AdShowModule? AdShowModule { get; protected set; }

    /// <summary>
    /// Unscaled seconds a displayed ad may stay open before the watchdog ends its show (with its request's
    /// finish). A value that is not a finite number above 0 gives <see cref="DefaultShowTimeoutAfterDisplay"/>, with a warning.
    /// </summary>
    public float ShowTimeoutAfterDisplay
    {
        get => showTimeoutAfterDisplay;
        set => showTimeoutAfterDisplay = CheckTimeout(value, DefaultShowTimeoutAfterDisplay, nameof(showTimeoutAfterDisplay));
    }

    /// <summary>
    /// Unscaled seconds a show may wait for its network to display the ad before the watchdog ends it. A value
    /// that is not a finite number above 0 gives <see cref="DefaultShowTimeoutWithoutDisplay"/>, with a warning.
    /// </summary>
    public float ShowTimeoutWithoutDisplay
    {
        get => showTimeoutWithoutDisplay;
        set => showTimeoutWithoutDisplay = CheckTimeout(value, DefaultShowTimeoutWithoutDisplay, nameof(showTimeoutWithoutDisplay));
    }

    /// <summary>The privacy settings.</summary>
    public PrivacySettingsInternal PrivacySettings => privacySettings;

    /// <summary>The loaded placements, in load order.</summary>
    public IReadOnlyList<AdPlacement> AdPlacements => adPlacements;

    /// <summary>The distinct providers of the placements, in order of first use.</summary>
    public IReadOnlyList<AdProvider> AdProviders => adProviders;

    /// <summary>Whether ads are enabled; always true in the framework.</summary>
    public virtual bool GetAreAdsEnabled() => true;

    /// <summary>Builds a command for the request without showing it (<see cref="AdShowModule.BuildShowCommand(AdShowParameters?)"/>).</summary>
    public AdShowCommand BuildShowCommand(AdShowParameters? adShowParameters) => RequireShowModule().BuildShowCommand(adShowParameters);

    /// <summary>Shows a command (<see cref="AdShowModule.ShowAd(AdShowCommand)"/>).</summary>
    public AdShowResult ShowAd(AdShowCommand adShowCommand) => RequireShowModule().ShowAd(adShowCommand);

    /// <summary>Builds and shows a request (<see cref="AdShowModule.ShowAd(AdShowParameters?)"/>).</summary>
    public AdShowResult ShowAd(AdShowParameters? adShowParameters) => RequireShowModule().ShowAd(adShowParameters);

    /// <summary>
    /// Shows <paramref name="adPlacement"/> at once with a new request that honours every restriction, restarts
    /// the intervals and carries "placement_value" = <paramref name="placementValue"/>.
    /// </summary>
    public AdShowResult ShowAd(InterstitialAdPlacement? adPlacement, string? placementValue)
    {
        var request = new AdShowParameters(adPlacement, AdRestrictionMask.All) { SaveAsLastShown = true };
        request.SetParameter("placement_value", placementValue);
        return ShowAd(request);
    }

    /// <summary>The loaded placement whose id is <paramref name="id"/>.</summary>
    public bool TryGetAdPlacement(string? id, [NotNullWhen(true)] out AdPlacement? adPlacement)
    {
        if (id is not null && adPlacementsById.TryGetValue(id, out adPlacement))
        {
            return true;
        }

        adPlacement = null;
        return false;
    }

    /// <summary>Holds back the coming session of <paramref name="adPlacement"/> on the provider of each entry, in entry order.</summary>
    public void BlockComingSession(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        foreach (var entry in adPlacement.AdProviders ?? [])
        {
            if (entry.AdProvider.IsAlive())
            {
                entry.AdProvider.BlockCommingSession(adPlacement);
            }
        }
    }

    /// <summary>Lets the coming session of <paramref name="adPlacement"/> go ahead on the provider of each entry, in entry order.</summary>
    public void UnblockComingSession(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        foreach (var entry in adPlacement.AdProviders ?? [])
        {
            if (entry.AdProvider.IsAlive())
            {
                entry.AdProvider.UnblockCommingSession(adPlacement);
            }
        }
    }

    /// <summary>
    /// Asks <paramref name="targetAdProvider"/> (every provider when null) to cache every placement that
    /// lists it, in load order and entry order.
    /// </summary>
    public void CacheAdPlacements(AdProvider? targetAdProvider)
    {
        if (Lc.Verbosity > Verbosity.Informational)
        {
            var count = adPlacements.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            BvDebug.Log(
                Lc,
                targetAdProvider is null
                    ? "Caching " + count + " ad placement(s)..."
                    : "Caching " + count + " ad placement(s) for ad provider \"" + targetAdProvider.Name + "\"...");
        }

        for (var i = 0; i < adPlacements.Count; i++)
        {
            var placement = adPlacements[i];
            var entries = placement.AdProviders;
            if (entries is null)
            {
                continue;
            }

            for (var e = 0; e < entries.Count; e++)
            {
                var provider = entries[e].AdProvider;
                if (provider.IsAlive() && (targetAdProvider is null || ReferenceEquals(provider, targetAdProvider)))
                {
                    provider.CacheAd(placement);
                }
            }
        }
    }

    /// <summary>
    /// Creation step: checks the authored watchdog times, loads the placements, adds their providers (each
    /// once) and the placements, follows the personalisation consent and makes the show module.
    /// </summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        mainThreadId = Environment.CurrentManagedThreadId;

        // 0 or NaN would end every show at once, infinity never: the template's values are checked once here.
        ShowTimeoutAfterDisplay = showTimeoutAfterDisplay;
        ShowTimeoutWithoutDisplay = showTimeoutWithoutDisplay;

        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(Lc, "Ads are " + (GetAreAdsEnabled() ? "enabled" : "disabled") + ".");
        }

        var placements = LoadAdPlacements();
        AddAdProviders(LoadAdProviders(placements));
        AddAdPlacements(placements);

        FollowPrivacyManager();
        CreateAdShowModule();
    }

    /// <summary>On the manager's first frame: starts the providers when the consent allows it.</summary>
    protected override void StartManager()
    {
        base.StartManager();
        TryInitializeProviders();
    }

    /// <summary>
    /// Each frame, on unscaled time (it runs on while the game is paused): the started providers' own work
    /// (load time-outs and retries), then the watchdog, which ends a show that its network has not closed within
    /// <see cref="ShowTimeoutAfterDisplay"/> of displaying it, or within <see cref="ShowTimeoutWithoutDisplay"/>
    /// when it never displayed it: the request finishes and the game is unmuted.
    /// </summary>
    protected override void Tick()
    {
        base.Tick();
        var now = Time.UnscaledTime;
        for (var i = 0; i < adProviders.Count; i++)
        {
            var provider = adProviders[i];
            if (provider.IsAlive())
            {
                provider.OnFrame(now);
                provider.EndOverdueShow(now, showTimeoutAfterDisplay, showTimeoutWithoutDisplay);
            }
        }
    }

    /// <summary>Makes the show module, whose global restrictions get the interval of <see cref="DefaultGlobalInterval"/> seconds.</summary>
    protected virtual void CreateAdShowModule()
    {
        AdShowModule = new AdShowModule(this);
        AdShowModule.GlobalRestrictions.IntervalSettings = new AdPlacementIntervalSettings(true, DefaultGlobalInterval);
    }

    /// <summary>A provider answered its start and its placements were cached. Empty in the base.</summary>
    protected virtual void OnAdProviderInitialized(AdProvider adProvider, InitializationResult result)
    {
    }

    /// <summary>
    /// Adds a provider: it is cleared and listed; when its SDK is available the manager follows its events
    /// and the static events follow it, and it is set up. A provider already listed is skipped.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="adProvider"/> is null.</exception>
    protected void AddAdProvider(AdProvider adProvider)
    {
        ArgumentNullException.ThrowIfNull(adProvider);
        if (adProviders.Contains(adProvider))
        {
            return;
        }

        adProvider.Clear();
        adProviders.Add(adProvider);
        var isAvailable = adProvider.IsSdkAvailable();
        if (isAvailable)
        {
            OnAppPauseChanged += adProvider.OnAppPauseChanged;
            OnAnyAdOpened += adProvider.OnAnyAdOpened;
            OnAnyAdClosed += adProvider.OnAnyAdClosed;
            adProvider.OnInitialized += onAdProviderInitialized;
            adProvider.OnAdOpened += onAdOpened;
            adProvider.OnAdClosed += onAdClosed;
            adProvider.OnAdRewarded += onAdRewarded;
            adProvider.Initialize();
        }

        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(Lc, "Added ad provider \"" + adProvider.Name + "\" (" + (isAvailable ? "enabled" : "disabled") + ").");
        }
    }

    /// <summary>
    /// Adds a placement: listed and mapped by id, and handed to the provider of each entry. A second
    /// placement with a loaded id is refused with a warning; an authored interval below 0 is turned off with one.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="adPlacement"/> is null.</exception>
    protected void AddAdPlacement(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        var id = adPlacement.Id ?? string.Empty;
        if (adPlacementsById.ContainsKey(id))
        {
            BvDebug.LogWarning(Lc, "Could not add ad placement \"" + adPlacement.Name + "\" because an ad placement with ID \"" + id + "\" has already been added");
            return;
        }

        adPlacement.RefuseNegativeIntervals(Lc);
        adPlacements.Add(adPlacement);
        adPlacementsById.Add(id, adPlacement);
        foreach (var entry in adPlacement.AdProviders ?? [])
        {
            if (entry.AdProvider.IsAlive())
            {
                entry.AdProvider.AddAdPlacement(adPlacement);
            }
            else
            {
                BvDebug.LogWarning(Lc, "Found a null ad provider on ad placement \"" + adPlacement.Name + "\".");
            }
        }
    }

    /// <summary>The engine's pause callback: the static pause event follows on the main thread.</summary>
    protected override void OnAppPaused(bool pause) => MainThreadDispatcher.Enqueue(() => OnAppPauseChanged.SafeInvoke(pause));

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (followedPrivacyManager is not null && !UlvaneCore.IsShuttingDown)
        {
            if (followedPrivacyManager.IsAlive())
            {
                followedPrivacyManager.OnConsentChanged -= onPrivacyConsentChanged;
            }

            followedPrivacyManager = null;
        }
    }

    private bool IsOnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    private float CheckTimeout(float value, float fallback, string name) => AuthoredSeconds.Check(value, fallback, allowsZero: false, name, Lc, this);

    private AdShowModule RequireShowModule()
        => AdShowModule ?? throw new InvalidOperationException("The ad manager has no show module yet: it is made in the manager's creation step, which a lookup through Manager<AdManager>.Instance runs.");

    private List<AdPlacement> LoadAdPlacements()
    {
        var placements = new List<AdPlacement>();
        var database = AdPlacementDatabase;
        if (!database.IsAlive() || database.Placements is null)
        {
            return placements;
        }

        foreach (var placement in database.Placements)
        {
            if (placement.IsAlive())
            {
                placements.Add(placement);
            }
        }

        return placements;
    }

    private static List<AdProvider> LoadAdProviders(List<AdPlacement> placements)
    {
        var providers = new List<AdProvider>();
        foreach (var placement in placements)
        {
            foreach (var entry in placement.AdProviders ?? [])
            {
                var provider = entry.AdProvider;
                if (provider.IsAlive() && !providers.Contains(provider))
                {
                    providers.Add(provider);
                }
            }
        }

        return providers;
    }

    private void AddAdProviders(List<AdProvider> newAdProviders)
    {
        OnAppPauseChanged = null;
        OnAnyAdOpened = null;
        OnAnyAdClosed = null;
        foreach (var provider in newAdProviders)
        {
            try
            {
                AddAdProvider(provider);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, this);
            }
        }
    }

    private void AddAdPlacements(List<AdPlacement> newAdPlacements)
    {
        foreach (var placement in newAdPlacements)
        {
            try
            {
                AddAdPlacement(placement);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, this);
            }
        }
    }

    /// <summary>
    /// Follows the privacy manager's consent notification. The lookup creates the privacy manager when it had
    /// not been, which announces a stored record before this manager listens; the first frame's start covers it.
    /// </summary>
    private void FollowPrivacyManager()
    {
        var privacyManager = Manager<PrivacyManager>.Instance;
        if (!privacyManager.IsAlive())
        {
            // Not a fault in itself: a manager whose consent is recorded before its first frame needs no relay.
            if (privacySettings.RequirePersonalizationChoice)
            {
                BvDebug.Log(Lc, "No privacy manager: the ad providers start only when a personalisation record exists at the ad manager's first frame.");
            }

            return;
        }

        privacyManager.OnConsentChanged += onPrivacyConsentChanged;
        followedPrivacyManager = privacyManager;
    }

    private void OnPrivacyConsentChanged(PrivacyOption option, bool hasGivenConsent)
    {
        if (ReferenceEquals(option, PrivacyOptions.Personalization))
        {
            TryInitializeProviders();
        }
    }

    /// <summary>Starts every provider once per run, as soon as the consent allows it; unavailable ones are asked too.</summary>
    private void TryInitializeProviders()
    {
        if (hasStartedInitializingProviders)
        {
            return;
        }

        if (privacySettings.RequirePersonalizationChoice && !PrivacyManager.HasConsentRecord(PrivacyOptions.Personalization))
        {
            return;
        }

        hasStartedInitializingProviders = true;
        BvDebug.Log(LogLevel.Info, Lc, Verbosity.Detailed, "Initializing ad providers...");
        for (var i = 0; i < adProviders.Count; i++)
        {
            if (adProviders[i].IsAlive())
            {
                adProviders[i].InitializeSdk();
            }
        }

        // With no available provider left to answer (none at all, or all answered at once) nothing else would say so.
        HaveProvidersInitialized = ComputeHaveProvidersInitialized();
    }

    private bool ComputeHaveProvidersInitialized()
    {
        if (!hasStartedInitializingProviders)
        {
            return false;
        }

        // A provider destroyed before it answered will never answer: it no longer counts.
        foreach (var provider in adProviders)
        {
            if (provider.IsAlive() && provider.IsSdkAvailable() && !provider.HasInitialized)
            {
                return false;
            }
        }

        return true;
    }

    private void OnAdProviderInitializedInternal(AdProvider adProvider, InitializationResult initializationResult)
    {
        if (!IsOnMainThread)
        {
            // Caching and the derived manager's step touch main-thread state.
            MainThreadDispatcher.Enqueue(() => OnAdProviderInitializedInternal(adProvider, initializationResult));
            return;
        }

        HaveProvidersInitialized = ComputeHaveProvidersInitialized();
        CacheAdPlacements(adProvider);
        try
        {
            OnAdProviderInitialized(adProvider, initializationResult);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    private void OnAdOpenedInternal(AdShowParameters? adShowParameters)
    {
        if (IsOnMainThread)
        {
            RunAdOpened(adShowParameters);
            return;
        }

        // The audio listener and the request's handlers belong to the main thread.
        var sequence = Interlocked.Increment(ref notificationSequence);
        MainThreadDispatcher.Enqueue(() =>
        {
            if (sequence > lastClosedSequence)
            {
                RunAdOpened(adShowParameters);
            }
        });
    }

    private void RunAdOpened(AdShowParameters? adShowParameters)
    {
        try
        {
            AdShowModule?.OnAdOpened(adShowParameters);
        }
        finally
        {
            Mute();
            OnAdOpened.SafeInvoke(adShowParameters);
            OnAnyAdOpened.SafeInvoke(adShowParameters);
        }
    }

    private void OnAdClosedInternal(AdShowParameters? adShowParameters)
    {
        var sequence = Interlocked.Increment(ref notificationSequence);
        MainThreadDispatcher.Enqueue(() =>
        {
            lastClosedSequence = Math.Max(lastClosedSequence, sequence);

            // A request handler that throws must not leave the game muted or the full-screen flag set.
            try
            {
                AdShowModule?.OnAdClosed(adShowParameters);
            }
            finally
            {
                Unmute();
                OnAdClosed.SafeInvoke(adShowParameters);
                OnAnyAdClosed.SafeInvoke(adShowParameters);
            }
        });
    }

    private void OnAdRewardedInternal(AdShowParameters? adShowParameters, AdRewardDescriptor rewardDescriptor)
        => MainThreadDispatcher.Enqueue(() =>
        {
            adShowParameters?.FireRewarded(rewardDescriptor);

            // A failing listener must not reach the dispatcher, nor keep the others from hearing the reward.
            OnAdRewarded.SafeInvoke(adShowParameters, rewardDescriptor);
        });

    /// <summary>Silences the game for an ad; the volume it had (the player's sound switch, a pause) is kept for the close.</summary>
    private void Mute()
    {
        if (!isMutedForAd)
        {
            volumeBeforeAd = AudioListener.Volume;
            isMutedForAd = true;
        }

        AudioListener.Volume = 0f;
    }

    /// <summary>An ad closed: the listener gets back the volume it had before the first open ad.</summary>
    private void Unmute()
    {
        if (!isMutedForAd)
        {
            return;
        }

        isMutedForAd = false;
        AudioListener.Volume = volumeBeforeAd;
    }
}
