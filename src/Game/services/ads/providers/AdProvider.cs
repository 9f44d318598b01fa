using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Ads;

/// <summary>
/// Base of the ad providers (a scene component, usually the root component of a template that placements
/// reference; its object's name names it in every message). It guards every call into the concrete provider:
/// nothing runs before the provider has started, and an exception of the concrete provider is logged and
/// absorbed. It counts a show just before handing it over, and turns the concrete provider's network
/// notifications into its own events, which the ad manager follows: each show (<see cref="AdShow"/>) opens once
/// and closes once, and a report for a show that has ended is dropped. Main thread, except the start callback
/// and the notifications, which the concrete provider may call on its SDK's thread (or any other).
/// </summary>
public abstract class AdProvider : Behaviour
{
    private readonly List<AdPlacement> adPlacements = new();
    private readonly Action<InitializationResult> fireInitialized;

    // Set on the main thread when a show starts; ended (and cleared) by whichever thread reports its end first.
    private AdShow? currentShow;

    // The show begun last, ended or not: a network may grant the reward after it has hidden the ad.
    private AdShow? lastShow;

    protected AdProvider()
    {
        fireInitialized = FireInitialized;
    }

    /// <summary>The provider answered its start (with itself and the answer), on the thread of the answer.</summary>
    public event Action<AdProvider, InitializationResult>? OnInitialized;

    /// <summary>A show opened, with its request.</summary>
    public event Action<AdShowParameters?>? OnAdOpened;

    /// <summary>A show failed to open, with its request. No provider of the framework raises it.</summary>
    public event Action<AdShowParameters?>? OnAdOpenFailed;

    /// <summary>A show closed, with its request; possibly on the SDK's thread.</summary>
    public event Action<AdShowParameters?>? OnAdClosed;

    /// <summary>A show granted a reward, with its request and the reward; possibly on the SDK's thread.</summary>
    public event Action<AdShowParameters?, AdRewardDescriptor>? OnAdRewarded;

    /// <summary>The ad manager's category "ads".</summary>
    public static LogCategory Lc => AdManager.Lc;

    /// <summary>The placements that name this provider, in load order.</summary>
    public IReadOnlyList<AdPlacement> AdPlacements => adPlacements;

    /// <summary>The provider's start answer; <see cref="InitializationResult.None"/> until it answers.</summary>
    public InitializationResult InitializationResult { get; private set; } = InitializationResult.None;

    /// <summary>True once the provider has answered its start, whatever the answer.</summary>
    public bool HasInitialized => InitializationResult.Type != InitializationResultType.None;

    /// <summary>The show in progress; null once it has ended.</summary>
    public AdShow? CurrentShow => Volatile.Read(ref currentShow);

    /// <summary>The request of the show in progress; null once it has ended.</summary>
    public AdShowParameters? CurrentAdShowParameters => CurrentShow?.Parameters;

    /// <summary>The placement of <see cref="CurrentAdShowParameters"/>.</summary>
    public AdPlacement? AdPlacement => CurrentAdShowParameters?.AdPlacement;

    /// <summary>Started: the answer was <see cref="InitializationResultType.Successful"/> or <see cref="InitializationResultType.SuccessfulWithErrors"/>.</summary>
    protected bool IsStarted => InitializationResult.WasSuccessful;

    /// <summary>Whether the provider can run on this platform and build. An unavailable provider is never set up nor followed by the ad manager.</summary>
    public abstract bool IsSdkAvailable();

    /// <summary>Forgets the placements, the start answer and every handler of the start, opened, closed and rewarded events.</summary>
    public void Clear()
    {
        adPlacements.Clear();
        InitializationResult = InitializationResult.None;
        OnInitialized = null;
        OnAdOpened = null;
        OnAdClosed = null;
        OnAdRewarded = null;
    }

    /// <summary>Adds a placement that names this provider, then <see cref="OnAdPlacementAdded"/>.</summary>
    public void AddAdPlacement(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        adPlacements.Add(adPlacement);
        OnAdPlacementAdded(adPlacement);
    }

    /// <summary>Sets the provider up (<see cref="InitializeInternal"/>); an exception is logged.</summary>
    public void Initialize()
    {
        try
        {
            InitializeInternal();
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>Starts the provider's SDK; the answer comes through <see cref="FireInitialized"/>, at most once. An exception is logged.</summary>
    public void InitializeSdk()
    {
        try
        {
            InitializeSdkInternal(fireInitialized);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>
    /// The start answer: stored, then <see cref="OnInitializedInternal"/> (an exception is logged), then
    /// <see cref="OnInitialized"/>. Runs on the thread of the answer.
    /// </summary>
    public void FireInitialized(InitializationResult result)
    {
        InitializationResult = result;
        try
        {
            OnInitializedInternal(result);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }

        OnInitialized.SafeInvoke(this, result);
    }

    /// <summary>Whether the provider serves <paramref name="adPlacement"/>; false before it has started.</summary>
    public bool CanShowAd(AdPlacement adPlacement)
    {
        if (!IsStarted)
        {
            return false;
        }

        try
        {
            return CanShowAdInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            return false;
        }
    }

    /// <summary>Whether the provider has a loaded ad for <paramref name="adPlacement"/>; false before it has started.</summary>
    public bool IsAdCached(AdPlacement adPlacement)
    {
        if (!IsStarted)
        {
            return false;
        }

        try
        {
            return IsAdCachedInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            return false;
        }
    }

    /// <summary>Asks for an ad of <paramref name="adPlacement"/> when the provider has started and has none loaded.</summary>
    public void CacheAd(AdPlacement adPlacement)
    {
        if (!IsStarted || IsAdCached(adPlacement))
        {
            return;
        }

        try
        {
            CacheAdInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>The application was paused (true) or resumed; passed on once the provider has started.</summary>
    public void OnAppPauseChanged(bool pause)
    {
        if (!IsStarted)
        {
            return;
        }

        try
        {
            OnAppPauseChangedInternal(pause);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>Some ad opened (this provider's or another's); passed on once the provider has started.</summary>
    public void OnAnyAdOpened(AdShowParameters? adShowParameters)
    {
        if (!IsStarted)
        {
            return;
        }

        try
        {
            OnAnyAdOpenedInternal(adShowParameters);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>Some ad closed (this provider's or another's); passed on once the provider has started.</summary>
    public void OnAnyAdClosed(AdShowParameters? adShowParameters)
    {
        if (!IsStarted)
        {
            return;
        }

        try
        {
            OnAnyAdClosedInternal(adShowParameters);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>Holds back the placement's coming ad session; logged, then passed on once the provider has started.</summary>
    public void BlockCommingSession(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        BvDebug.Log(Lc, "The \"" + adPlacement.Id + "\" ad coming session blocked");
        if (!IsStarted)
        {
            return;
        }

        try
        {
            BlockComingSessionInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>Lets the placement's coming ad session go ahead again; logged, then passed on once the provider has started.</summary>
    public void UnblockCommingSession(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        BvDebug.Log(Lc, "The \"" + adPlacement.Id + "\" ad coming session unblocked");
        if (!IsStarted)
        {
            return;
        }

        try
        {
            UnblockComingSessionInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>
    /// The native ad of a <see cref="AdType.Native"/> placement that the provider serves; null before the
    /// provider has started, for another type, or when it delivers none. An exception is logged.
    /// </summary>
    public NativeAd? GetNativeAd(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        if (!IsStarted || adPlacement.Type != AdType.Native || !CanShowAd(adPlacement))
        {
            return null;
        }

        try
        {
            return GetNativeAdInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            return null;
        }
    }

    /// <summary>
    /// The banner of a <see cref="AdType.Banner"/> placement that the provider serves; null before the
    /// provider has started, for another type, or when it delivers none. An exception is logged.
    /// </summary>
    public BannerAd? GetBannerAd(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        if (!IsStarted || adPlacement.Type != AdType.Banner || !CanShowAd(adPlacement))
        {
            return null;
        }

        try
        {
            return GetBannerAdInternal(adPlacement);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            return null;
        }
    }

    /// <summary>
    /// Shows a valid command of this provider. Before the provider has started, when it is unavailable on this
    /// platform, while a show of it is still open, or without a loaded ad, the request's
    /// <see cref="AdShowParameters.OnFinished"/> is called at once and nothing is counted (without an ad the
    /// error is logged and a new ad asked for). Otherwise the show is counted and opened, then handed to the
    /// concrete provider; when that throws, the show ends as a closed ad. Main thread.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="showCommand"/> is null.</exception>
    public void ShowAd(AdShowCommand showCommand)
    {
        ArgumentNullException.ThrowIfNull(showCommand);
        var request = showCommand.AdShowParameters;
        var placement = showCommand.AdPlacement;

        // An unavailable provider is not followed by the ad manager: its notifications would reach nobody.
        if (!IsStarted || !IsAvailable() || !placement.IsAlive())
        {
            request?.FireFinished();
            return;
        }

        // A network shows one ad at a time; the open show goes on and ends on its own (or by the watchdog).
        if (CurrentShow is { } open)
        {
            BvDebug.LogWarning(Lc, "Can't show ad \"" + placement.Id + "\": ad provider \"" + Name + "\" is still showing \"" + open.Placement?.Id + "\".", this);
            request?.FireFinished();
            return;
        }

        if (!IsAdCached(placement))
        {
            BvDebug.LogError(Lc, "Can't show ad \"" + placement.Id + "\": Ad not cached", placement);
            try
            {
                request?.FireFinished();
            }
            finally
            {
                CacheAd(placement);
            }

            return;
        }

        var show = BeginShow(showCommand);
        try
        {
            ShowAdInternal(showCommand);
        }
        catch (Exception ex)
        {
            // The show was counted and opened: it ends through the closed path, unless it already has.
            OnAdClosedInternal(show);
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>
    /// Ends the show in progress when it has not closed in time: <paramref name="displayedTimeout"/> seconds
    /// after the network displayed it, or <paramref name="undisplayedTimeout"/> seconds after it began when the
    /// network never did. It ends as a closed ad (its request finishes once), and a report the network makes for
    /// it later is dropped. Main thread, each frame (the ad manager); <paramref name="now"/> is unscaled time.
    /// </summary>
    /// <returns>True when a show was ended.</returns>
    internal bool EndOverdueShow(float now, float displayedTimeout, float undisplayedTimeout)
    {
        var show = CurrentShow;
        if (show is null)
        {
            return false;
        }

        float deadline;
        if (show.IsDisplayed)
        {
            // The display may be reported on another thread; its time is taken here, on the main thread.
            if (float.IsNaN(show.DisplayedSeenTime))
            {
                show.DisplayedSeenTime = now;
            }

            deadline = show.DisplayedSeenTime + displayedTimeout;
        }
        else
        {
            deadline = show.StartTime + undisplayedTimeout;
        }

        if (now < deadline || !TryEndShow(show))
        {
            return false;
        }

        BvDebug.LogWarning(
            Lc,
            "The ad of placement \"" + show.Placement?.Id + "\" on ad provider \"" + Name + "\" has not closed within "
            + (show.IsDisplayed ? displayedTimeout : undisplayedTimeout).ToString(CultureInfo.InvariantCulture)
            + (show.IsDisplayed ? " s of being displayed" : " s without being displayed") + "; ending its show.",
            this);
        try
        {
            OnShowTimedOut(show);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }

        OnAdClosed.SafeInvoke(show.Parameters);
        return true;
    }

    /// <summary>The ad manager's frame: the concrete provider's per-frame work once the provider has started. Main thread.</summary>
    internal void OnFrame(float now)
    {
        if (!IsStarted)
        {
            return;
        }

        try
        {
            OnFrameInternal(now);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>
    /// Counts the show just before the network gets it: it becomes the current show (a show of this provider
    /// still open is ended first, so that its request still finishes); the placement's restrictions and this provider's entry's each count one
    /// show and, when the request restarts intervals, restart theirs; then the opened notification, the only
    /// one of the show. Main thread.
    /// </summary>
    protected void OnPreShowAd(AdShowCommand adShowCommand)
    {
        ArgumentNullException.ThrowIfNull(adShowCommand);
        BeginShow(adShowCommand);
    }

    /// <summary>The network displays the ad of the show in progress. Any thread.</summary>
    protected void OnAdOpeningInternal() => OnAdOpeningInternal(CurrentShow);

    /// <summary>
    /// The network displays the ad of <paramref name="show"/>. The show was reported opened when it began, so
    /// this only marks it displayed (the watchdog then gives it longer); a display of a show that has ended, or
    /// a second one, is dropped. Any thread.
    /// </summary>
    protected void OnAdOpeningInternal(AdShow? show)
    {
        if (show is null || show.HasEnded)
        {
            LogDropped("displayed", show);
        }
        else if (!show.TryMarkDisplayed())
        {
            LogDropped("displayed", show, "it was already displayed");
        }
    }

    /// <summary>The network hid the ad of the show in progress, or failed to display it. Any thread.</summary>
    protected void OnAdClosedInternal() => OnAdClosedInternal(CurrentShow);

    /// <summary>
    /// The network hid the ad of <paramref name="show"/>, or failed to display it: the show ends, once. A report
    /// for a show that has already ended is dropped. Any thread.
    /// </summary>
    protected void OnAdClosedInternal(AdShow? show)
    {
        if (show is null || !TryEndShow(show))
        {
            LogDropped("closed", show);
            return;
        }

        OnAdClosed.SafeInvoke(show.Parameters);
    }

    /// <summary>The network granted a reward for the show in progress, or for the one that ended last. Any thread.</summary>
    protected void OnAdRewardedInternal(AdRewardDescriptor rewardDescriptor)
        => OnAdRewardedInternal(CurrentShow ?? Volatile.Read(ref lastShow), rewardDescriptor);

    /// <summary>
    /// The network granted the reward of <paramref name="show"/>, also after the show ended (networks may grant
    /// it after hiding the ad). One show pays one reward: a second grant is dropped. Any thread.
    /// </summary>
    protected void OnAdRewardedInternal(AdShow? show, AdRewardDescriptor rewardDescriptor)
    {
        if (show is null || !show.TryReward())
        {
            LogDropped("rewarded", show, show is null ? null : "its reward was already granted");
            return;
        }

        OnAdRewarded.SafeInvoke(show.Parameters, rewardDescriptor);
    }

    /// <summary>The network failed to open the ad. Any thread.</summary>
    protected void OnAdOpenFailedInternal() => OnAdOpenFailed.SafeInvoke(CurrentAdShowParameters);

    /// <summary>
    /// The ad manager's watchdog ended <paramref name="show"/>; the network may still be showing it and may yet
    /// report it. Empty in the base. Main thread.
    /// </summary>
    protected virtual void OnShowTimedOut(AdShow show)
    {
    }

    /// <summary>Per-frame work of a started provider (time-outs, retries). Empty in the base. Main thread.</summary>
    protected virtual void OnFrameInternal(float now)
    {
    }

    /// <summary>Provider set-up, once, when the ad manager adds an available provider.</summary>
    protected abstract void InitializeInternal();

    /// <summary>Starts the SDK; call <paramref name="callback"/> at most once with the answer, on any thread.</summary>
    protected abstract void InitializeSdkInternal(Action<InitializationResult> callback);

    /// <summary>Holds back the coming session of a placement; the base only warns that it cannot.</summary>
    protected virtual void BlockComingSessionInternal(AdPlacement adPlacement)
        => BvDebug.LogWarning(Lc, "Can't block the ad \"" + adPlacement.Type.ToString() + "\" coming session because it is method not implemented");

    /// <summary>Lets the coming session of a placement go ahead; the base only warns that it cannot.</summary>
    protected virtual void UnblockComingSessionInternal(AdPlacement adPlacement)
        => BvDebug.LogWarning(Lc, "Can't unblock the ad \"" + adPlacement.Type.ToString() + "\" coming session because it is method not implemented");

    /// <summary>The application was paused or resumed. Empty in the base.</summary>
    protected virtual void OnAppPauseChangedInternal(bool pause)
    {
    }

    /// <summary>Some ad opened. Empty in the base.</summary>
    protected virtual void OnAnyAdOpenedInternal(AdShowParameters? adShowParameters)
    {
    }

    /// <summary>Some ad closed. Empty in the base.</summary>
    protected virtual void OnAnyAdClosedInternal(AdShowParameters? adShowParameters)
    {
    }

    /// <summary>Whether the provider serves the placement.</summary>
    protected abstract bool CanShowAdInternal(AdPlacement adPlacement);

    /// <summary>Shows the cached ad of the command's placement; after this, report the close exactly once.</summary>
    protected abstract void ShowAdInternal(AdShowCommand showCommand);

    /// <summary>Asks for an ad of the placement (one loaded ad per placement).</summary>
    protected abstract void CacheAdInternal(AdPlacement adPlacement);

    /// <summary>Whether an ad of the placement is loaded.</summary>
    protected abstract bool IsAdCachedInternal(AdPlacement adPlacement);

    /// <summary>The native ad of a placement; none in the base.</summary>
    protected virtual NativeAd? GetNativeAdInternal(AdPlacement adPlacement) => null;

    /// <summary>The banner of a placement; none in the base.</summary>
    protected virtual BannerAd? GetBannerAdInternal(AdPlacement adPlacement) => null;

    /// <summary>The provider's start answer arrived. Empty in the base.</summary>
    protected virtual void OnInitializedInternal(InitializationResult result)
    {
    }

    /// <summary>A placement that names this provider was added. Empty in the base.</summary>
    protected virtual void OnAdPlacementAdded(AdPlacement adPlacement)
    {
    }

    private AdShow BeginShow(AdShowCommand adShowCommand)
    {
        var request = adShowCommand.AdShowParameters;
        if (CurrentShow is { } open && TryEndShow(open))
        {
            // Only a concrete provider counting a show of its own gets here: the earlier show's request must not wait for ever.
            OnAdClosed.SafeInvoke(open.Parameters);
        }

        var show = new AdShow(request, Time.UnscaledTime);
        Volatile.Write(ref currentShow, show);
        Volatile.Write(ref lastShow, show);
        var restartsInterval = request?.SaveAsLastShown ?? true;
        var placement = adShowCommand.AdPlacement;
        if (placement.IsAlive())
        {
            placement.Restrictions?.ProcessAdShown(restartsInterval);
            placement.GetAdProviderRestrictions(this)?.ProcessAdShown(restartsInterval);
        }

        OnAdOpened.SafeInvoke(request);
        return show;
    }

    /// <summary>Ends <paramref name="show"/> once and forgets it as the current show; false when it had already ended.</summary>
    private bool TryEndShow(AdShow show)
    {
        if (!show.TryEnd())
        {
            return false;
        }

        Interlocked.CompareExchange(ref currentShow, null, show);
        return true;
    }

    private bool IsAvailable()
    {
        try
        {
            return IsSdkAvailable();
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            return false;
        }
    }

    private void LogDropped(string report, AdShow? show, string? reason = null)
    {
        if (!BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            return;
        }

        reason ??= show is null ? "no show is in progress" : "its show has ended";
        BvDebug.Log(LogLevel.Info, Lc, Verbosity.Detailed, "Dropped a \"" + report + "\" report of ad provider \"" + Name + "\"" + (show is null ? string.Empty : " for ad placement \"" + show.Placement?.Id + "\"") + ": " + reason + ".");
    }
}
