using System.Globalization;
using Platform.Hosting;
using Platform.Sdk.AdMediation;
using Platform.Sdk.Attribution;
using UlvaneEngine.Analytics;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Debugging;
using SdkReward = Platform.Sdk.AdMediation.AdReward;

namespace UlvaneEngine.Ads;

/// <summary>
/// The mediation provider's ad of one placement: one ad unit of one format, loaded again after every close,
/// with its impression and revenue reports. A failed load is asked again after a back-off (2, 4, 8 ... 64 s
/// by default, back to the start after a success), and a load that never answers is given up after a
/// time-out and asked again. The ad follows the SDK's show it started: the first "displayed", then the first
/// "hidden" or "display failed" belong to it; a report without a show of it in progress, a second
/// "displayed", and every callback of another unit of the format are dropped. Construction, <see cref="Show(string?)"/>
/// and <see cref="OnFrame"/> run on the main thread; the SDK callbacks on whatever thread the SDK delivers them
/// on, so the state is behind a lock and the notifications are the provider's, which the ad manager moves to
/// the main thread.
/// </summary>
public abstract class AppLovinAd
{
    /// <summary>Settings key of the attribution event token sent with every paid revenue. The token is a secret: never logged.</summary>
    public const string AdjustAdToken = "adjust_ad_token";

    private readonly IAttributionSdk attribution;

    // Read on the main thread at construction: the revenue callback comes on the SDK's thread, where the
    // settings container must not be touched.
    private readonly string adjustAdToken;

    private readonly Action<string, AdInfo> onLoaded;
    private readonly Action<string, AdErrorInfo> onLoadFailed;
    private readonly Action<string, AdInfo> onDisplayed;
    private readonly Action<string, AdInfo> onClicked;
    private readonly Action<string, AdInfo> onHidden;
    private readonly Action<string, AdErrorInfo, AdInfo> onDisplayFailed;
    private readonly Action<string, AdInfo> onRevenuePaid;
    private readonly Action<string, SdkReward, AdInfo> onReceivedReward;
    private readonly Action<string, string, AdInfo> onReviewCreativeIdGenerated;

    // The state below is written from the main thread and the SDK's callback threads.
    private readonly Lock gate = new();
    private bool isOpened;
    private bool isLoaded;
    private bool isLoading;
    private bool isShowing;
    private string? placementValue;
    private AdShow? activeShow;
    private AdShow? lastShow;
    private int failureCount;

    // Times are unscaled seconds, taken on the main thread (NaN: none). A load or retry asked on another
    // thread gets its time in the next frame.
    private float loadStartTime = float.NaN;
    private float pendingRetryDelay = float.NaN;
    private float retryTime = float.NaN;

    /// <summary>An ad of <paramref name="adPlacement"/> on the SDK unit <paramref name="unitId"/>, neither loaded, loading nor opened. Main thread.</summary>
    protected AppLovinAd(AdPlacement adPlacement, string unitId)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        Lc = AppLovinAdProvider.Lc;
        AdPlacement = adPlacement;
        UnitId = unitId ?? string.Empty;
        attribution = Host.Current.Sdk.Attribution;
        adjustAdToken = SettingsManager.Settings?.GetSetting(AdjustAdToken, string.Empty) ?? string.Empty;

        // A handler of the format hears every unit of the format; only this ad's unit is this ad's business.
        onLoaded = (id, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdLoadedEvent(id, info);
            }
        };
        onLoadFailed = (id, error) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdLoadFailedEvent(id, error);
            }
        };
        onDisplayed = (id, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdDisplayedEvent(id, info);
            }
        };
        onClicked = (id, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdClickedEvent(id, info);
            }
        };
        onHidden = (id, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdHiddenEvent(id, info);
            }
        };
        onDisplayFailed = (id, error, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdFailedToDisplayEvent(id, error, info);
            }
        };
        onRevenuePaid = (id, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdRevenuePaidEvent(id, info);
            }
        };
        onReceivedReward = (id, reward, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdReceivedRewardEvent(id, reward, info);
            }
        };
        onReviewCreativeIdGenerated = (id, creativeId, info) =>
        {
            if (IsOwnUnit(id))
            {
                OnAdReviewCreativeIdGeneratedEvent(id, creativeId, info);
            }
        };
    }

    /// <summary>The SDK has displayed the ad of the show (null for a show not given by the provider). On the SDK's thread.</summary>
    public event Action<AdShow?>? OnAdOpening;

    /// <summary>The show has ended: hidden, or failed to display. On the SDK's thread.</summary>
    public event Action<AdShow?>? OnAdClosed;

    /// <summary>The SDK granted the reward of the show in progress, or of the one shown last. On the SDK's thread.</summary>
    public event Action<AdShow?, AdRewardDescriptor>? OnAdRewarded;

    /// <summary>The provider's category "applovin".</summary>
    public LogCategory Lc { get; }

    /// <summary>The placement served.</summary>
    public AdPlacement AdPlacement { get; }

    /// <summary>The SDK unit id of the placement.</summary>
    public string UnitId { get; }

    /// <summary>The SDK has reported the ad of the show in progress displayed.</summary>
    public bool IsOpened
    {
        get
        {
            lock (gate)
            {
                return isOpened;
            }
        }
    }

    /// <summary>The SDK has reported a loaded ad (it stays set while the ad is on screen).</summary>
    public bool IsLoaded
    {
        get
        {
            lock (gate)
            {
                return isLoaded;
            }
        }
    }

    /// <summary>A load request is out.</summary>
    public bool IsLoading
    {
        get
        {
            lock (gate)
            {
                return isLoading;
            }
        }
    }

    /// <summary>The SDK was asked to show the ad and has not yet hidden it or failed to display it.</summary>
    public bool IsShowing
    {
        get
        {
            lock (gate)
            {
                return isShowing;
            }
        }
    }

    /// <summary>A new load waits for its time (after a failure, or after a show the SDK may not be done with).</summary>
    public bool IsWaitingToLoad
    {
        get
        {
            lock (gate)
            {
                return !float.IsNaN(retryTime) || !float.IsNaN(pendingRetryDelay);
            }
        }
    }

    /// <summary>Loads failed (or timed out) since the last success; sets the back-off.</summary>
    public int LoadFailureCount
    {
        get
        {
            lock (gate)
            {
                return failureCount;
            }
        }
    }

    /// <summary>Ready to show: loaded, no load out and no show in progress.</summary>
    public bool IsReadyToShow
    {
        get
        {
            lock (gate)
            {
                return isLoaded && !isLoading && !isShowing;
            }
        }
    }

    /// <summary>A load may be asked now: none is out, none waits, no ad is loaded and none shows.</summary>
    public bool CanLoadNow
    {
        get
        {
            lock (gate)
            {
                return !isLoaded && !isLoading && !isShowing && float.IsNaN(retryTime) && float.IsNaN(pendingRetryDelay);
            }
        }
    }

    /// <summary>The "placement_value" of the latest show, reported with the impression.</summary>
    public string? PlacementValue
    {
        get
        {
            lock (gate)
            {
                return placementValue;
            }
        }
    }

    /// <summary>Seconds a load may stay unanswered before it is given up and asked again. Set by the provider.</summary>
    public float LoadTimeout { get; internal set; } = AppLovinAdProvider.DefaultLoadTimeout;

    /// <summary>Seconds before the first new load after a failure; doubled per further failure. Set by the provider.</summary>
    public float RetryDelayMin { get; internal set; } = AppLovinAdProvider.DefaultRetryDelayMin;

    /// <summary>The longest wait between two loads. Set by the provider.</summary>
    public float RetryDelayMax { get; internal set; } = AppLovinAdProvider.DefaultRetryDelayMax;

    private string Id => AdPlacement.Id;

    /// <summary>Asks the SDK for an ad of the unit: no longer loaded, loading; a waiting retry is dropped. Any thread.</summary>
    public void Load()
    {
        lock (gate)
        {
            isLoaded = false;
            isLoading = true;
            loadStartTime = float.NaN;
            pendingRetryDelay = float.NaN;
            retryTime = float.NaN;
        }

        BvDebug.Log(Lc, "Start loading the " + Id + " ad");
        LoadInternal();
    }

    /// <summary>Shows the loaded ad; <paramref name="value"/> is reported with its impression. Main thread.</summary>
    public void Show(string? value) => Show(value, null);

    /// <summary>
    /// Shows the loaded ad for <paramref name="show"/>, whose notifications carry it; <paramref name="value"/> is
    /// reported with its impression. Main thread.
    /// </summary>
    public void Show(string? value, AdShow? show)
    {
        lock (gate)
        {
            placementValue = value;
            isShowing = true;
            isOpened = false;
            activeShow = show;
            lastShow = show ?? lastShow;
        }

        ShowInternal();
    }

    /// <summary>Stops following the SDK's callbacks; a load still out or waiting is forgotten. Main thread.</summary>
    public void Dismiss()
    {
        lock (gate)
        {
            isLoading = false;
            pendingRetryDelay = float.NaN;
            retryTime = float.NaN;
        }

        DismissInternal();
    }

    /// <summary>
    /// The provider's watchdog ended <paramref name="show"/> while the SDK had not finished it: the ad forgets
    /// the show, so a late report of it is dropped, and loads again after the shortest back-off (the SDK
    /// ignores a load while it still shows). Main thread.
    /// </summary>
    public void OnShowTimedOut(AdShow show)
    {
        lock (gate)
        {
            if (!isShowing || !ReferenceEquals(activeShow, show))
            {
                return;
            }

            EndSdkShow();
            WaitBeforeLoad(RetryDelayMin);
        }
    }

    /// <summary>
    /// The provider's frame: gives a load or retry asked off the main thread its time, gives up a load that has
    /// not answered within <see cref="LoadTimeout"/> (an ad the SDK has ready counts as loaded; otherwise it is a
    /// failure with its back-off), and asks again once a retry's time has come. Main thread;
    /// <paramref name="now"/> is unscaled time. Allocates nothing when nothing happens.
    /// </summary>
    public void OnFrame(float now)
    {
        var isDue = false;
        var hasTimedOut = false;
        lock (gate)
        {
            if (!float.IsNaN(pendingRetryDelay))
            {
                retryTime = now + pendingRetryDelay;
                pendingRetryDelay = float.NaN;
            }

            if (isLoading)
            {
                if (float.IsNaN(loadStartTime))
                {
                    loadStartTime = now;
                }
                else if (now - loadStartTime >= LoadTimeout)
                {
                    isLoading = false;
                    loadStartTime = float.NaN;
                    hasTimedOut = true;
                }
            }
            else if (!isLoaded && !isShowing && !float.IsNaN(retryTime) && now >= retryTime)
            {
                retryTime = float.NaN;
                isDue = true;
            }
        }

        if (hasTimedOut)
        {
            OnLoadTimedOut(now);
        }
        else if (isDue)
        {
            Load();
        }
    }

    /// <summary>Whether the SDK has a loaded ad of the unit ready to show.</summary>
    public abstract bool IsLoadedInteral();

    /// <summary>Holds back the coming session; nothing for the mediation SDK.</summary>
    public virtual void BlockComingSession()
    {
    }

    /// <summary>Lets the coming session go ahead; nothing for the mediation SDK.</summary>
    public virtual void UnblockComingSession()
    {
    }

    /// <summary>An ad of the unit loaded: loaded, no longer loading, and the back-off starts again.</summary>
    public virtual void OnAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        BvDebug.Log(Lc, "The " + Id + " ad Loaded");
        lock (gate)
        {
            SetLoaded();
        }
    }

    /// <summary>A load of the unit failed: warned, then asked again after the back-off.</summary>
    public virtual void OnAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        BvDebug.LogWarning(Lc, "The " + Id + " ad Loaded Faild: " + errorInfo?.Message);
        float delay;
        lock (gate)
        {
            isLoaded = false;
            isLoading = false;
            loadStartTime = float.NaN;
            delay = NextRetryDelay();
            pendingRetryDelay = delay;
        }

        LogRetry(delay);
    }

    /// <summary>
    /// The ad of the show in progress is on screen: opened, the opening notification, then the impression event
    /// with the show's placement value. A second report of the show only warns; a report without a show of
    /// this ad in progress (a late one after the show ended) is dropped.
    /// </summary>
    public virtual void OnAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        AdShow? show;
        string? value;
        lock (gate)
        {
            if (!isShowing)
            {
                LogDropped("displayed");
                return;
            }

            if (isOpened)
            {
                BvDebug.LogWarning(Lc, "Tring to show the ad " + Id + ", but this ad has been already opened.");
                return;
            }

            isOpened = true;
            show = activeShow;
            value = placementValue;
        }

        OnAdOpening.SafeInvoke(show);
        if (string.IsNullOrEmpty(value))
        {
            BvDebug.LogWarning(Lc, "ad " + Id + " placement value is null or empty: Cant track event via analytics");
            return;
        }

        AnalyticsManager.TrackEvent("tj_ad_impression", new Dictionary<string, object> { ["ad_type"] = Id, ["placement"] = value });
    }

    /// <summary>The player tapped the ad: nothing.</summary>
    public virtual void OnAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    /// <summary>
    /// The ad was closed: the show ends with the closed notification, then a new load. Hidden before it was
    /// displayed, the SDK may still be showing it (and ignores a load meanwhile): the load waits for the shortest
    /// back-off. A close without a show in progress only warns.
    /// </summary>
    public virtual void OnAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        bool wasOpened;
        AdShow? show;
        lock (gate)
        {
            if (!isShowing)
            {
                BvDebug.LogWarning(Lc, "Tring to Close the ad " + Id + ", but this ad has been already closed.");
                return;
            }

            wasOpened = isOpened;
            show = EndSdkShow();
            if (!wasOpened)
            {
                WaitBeforeLoad(RetryDelayMin);
            }
        }

        OnAdClosed.SafeInvoke(show);
        if (wasOpened)
        {
            Load();
        }
    }

    /// <summary>
    /// The ad could not be displayed: the closed notification ends the show in progress, then a new load (after
    /// the shortest back-off when the SDK had displayed it: it may still show it). Without a show in progress
    /// (a late report) it is dropped.
    /// </summary>
    public virtual void OnAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        bool wasOpened;
        AdShow? show;
        lock (gate)
        {
            if (!isShowing)
            {
                LogDropped("display failed");
                return;
            }

            wasOpened = isOpened;
            show = EndSdkShow();
            if (wasOpened)
            {
                WaitBeforeLoad(RetryDelayMin);
            }
        }

        OnAdClosed.SafeInvoke(show);
        if (!wasOpened)
        {
            Load();
        }
    }

    /// <summary>Revenue was paid for the impression: nothing in the base; each format reports it.</summary>
    public virtual void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    /// <summary>
    /// The SDK granted the reward: the rewarded notification with its label and amount, for the show in progress
    /// or, when the SDK grants it after the close, the show of this ad given last; the flags are not consulted.
    /// </summary>
    public virtual void OnAdReceivedRewardEvent(string adUnitId, SdkReward reward, AdInfo adInfo)
    {
        AdShow? show;
        lock (gate)
        {
            show = activeShow ?? lastShow;
        }

        OnAdRewarded.SafeInvoke(show, new AdRewardDescriptor(reward?.Label, reward?.Amount ?? 0));
    }

    /// <summary>The ad-review service named the creative: nothing.</summary>
    public virtual void OnAdReviewCreativeIdGeneratedEvent(string adUnitID, string adReviewCreativeId, AdInfo adInfo)
    {
    }

    /// <summary>Asks the SDK for an ad of the unit.</summary>
    protected abstract void LoadInternal();

    /// <summary>Asks the SDK to show the unit's ad, with no placement name and no custom data.</summary>
    protected abstract void ShowInternal();

    /// <summary>Removes the subscriptions of the constructor, in the same order.</summary>
    protected abstract void DismissInternal();

    /// <summary>Follows the format's seven callbacks in their order: loaded, load failed, displayed, clicked, hidden, display failed, revenue paid.</summary>
    protected void Subscribe(IFullscreenAdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        format.AdLoaded += onLoaded;
        format.AdLoadFailed += onLoadFailed;
        format.AdDisplayed += onDisplayed;
        format.AdClicked += onClicked;
        format.AdHidden += onHidden;
        format.AdDisplayFailed += onDisplayFailed;
        format.AdRevenuePaid += onRevenuePaid;
    }

    /// <summary>Follows the rewarded format's two further callbacks: received reward, then review creative id.</summary>
    protected void SubscribeRewards(IRewardedAdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        format.AdReceivedReward += onReceivedReward;
        format.AdReviewCreativeIdGenerated += onReviewCreativeIdGenerated;
    }

    /// <summary>Stops following the seven callbacks of <see cref="Subscribe"/>, in the same order.</summary>
    protected void Unsubscribe(IFullscreenAdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        format.AdLoaded -= onLoaded;
        format.AdLoadFailed -= onLoadFailed;
        format.AdDisplayed -= onDisplayed;
        format.AdClicked -= onClicked;
        format.AdHidden -= onHidden;
        format.AdDisplayFailed -= onDisplayFailed;
        format.AdRevenuePaid -= onRevenuePaid;
    }

    /// <summary>Stops following the two callbacks of <see cref="SubscribeRewards"/>, in the same order.</summary>
    protected void UnsubscribeRewards(IRewardedAdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        format.AdReceivedReward -= onReceivedReward;
        format.AdReviewCreativeIdGenerated -= onReviewCreativeIdGenerated;
    }

    /// <summary>
    /// The revenue report of a paid impression, <paramref name="adFormat"/> naming the format: the analytics
    /// events "ad_value" and "ad_impression" with the same six values, the attribution SDK's ad-revenue report,
    /// then the attribution event of the settings' ad token. Without ad information only a warning. The
    /// attribution SDK hears only while it runs: it starts with the player's consent and is switched off when
    /// consent is withdrawn, and without consent no revenue or event goes to it.
    /// </summary>
    protected void ReportRevenue(AdInfo? adInfo, string adFormat)
    {
        if (adInfo is null)
        {
            BvDebug.LogWarning(Lc, "No adInfo OnAdRevenuePaidEvent for " + Id + " ad");
            return;
        }

        var data = new Dictionary<string, object>
        {
            ["ad_platform"] = "MAX",
            ["ad_source"] = adInfo.NetworkName,
            ["ad_unit_name"] = adInfo.AdUnitIdentifier,
            ["ad_format"] = adFormat,
            ["currency"] = "USD",
            ["value"] = adInfo.Revenue,
        };
        AnalyticsManager.TrackEvent("ad_value", data);
        AnalyticsManager.TrackEvent("ad_impression", data);

        if (!attribution.IsStarted || !attribution.IsEnabled)
        {
            return;
        }

        var adRevenue = new AttributionAdRevenue("applovin_max_sdk")
        {
            AdRevenueNetwork = adInfo.NetworkName,
            AdRevenueUnit = adInfo.AdUnitIdentifier,
            AdRevenuePlacement = adFormat,
        };
        adRevenue.SetRevenue(adInfo.Revenue, "USD");
        attribution.TrackAdRevenue(adRevenue);
        attribution.TrackEvent(new AttributionEvent(adjustAdToken));
    }

    private bool IsOwnUnit(string adUnitId)
    {
        if (string.Equals(adUnitId, UnitId, StringComparison.Ordinal))
        {
            return true;
        }

        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(LogLevel.Info, Lc, Verbosity.Detailed, "The " + Id + " ad ignores a callback of the unit \"" + adUnitId + "\".");
        }

        return false;
    }

    /// <summary>The SDK's show of this ad is over (for this ad); gives the show it served. Under the lock.</summary>
    private AdShow? EndSdkShow()
    {
        var show = activeShow;
        isShowing = false;
        isOpened = false;
        activeShow = null;
        return show;
    }

    /// <summary>The loaded ad is used up; a new load is asked <paramref name="delay"/> seconds from the next frame. Under the lock.</summary>
    private void WaitBeforeLoad(float delay)
    {
        isLoaded = false;
        pendingRetryDelay = delay;
        retryTime = float.NaN;
    }

    /// <summary>Loaded, not loading, nothing waiting, the back-off back to its start. Under the lock.</summary>
    private void SetLoaded()
    {
        isLoaded = true;
        isLoading = false;
        failureCount = 0;
        loadStartTime = float.NaN;
        pendingRetryDelay = float.NaN;
        retryTime = float.NaN;
    }

    /// <summary>Counts a failure and gives the wait before the next load: the shortest back-off doubled per earlier failure, at most the longest. Under the lock.</summary>
    private float NextRetryDelay()
    {
        failureCount++;
        var delay = RetryDelayMin;
        for (var i = 1; i < failureCount && delay < RetryDelayMax; i++)
        {
            delay *= 2f;
        }

        return Math.Min(delay, RetryDelayMax);
    }

    private void OnLoadTimedOut(float now)
    {
        // The SDK may have an ad ready whose answer was lost (or that a load it ignored left in place).
        if (IsLoadedInteral())
        {
            lock (gate)
            {
                SetLoaded();
            }

            BvDebug.Log(Lc, "The " + Id + " ad load was not answered, but the SDK has an ad ready.");
            return;
        }

        float delay;
        lock (gate)
        {
            delay = NextRetryDelay();
            retryTime = now + delay;
        }

        BvDebug.LogWarning(Lc, "The " + Id + " ad load has not been answered within " + LoadTimeout.ToString(CultureInfo.InvariantCulture) + " s.");
        LogRetry(delay);
    }

    private void LogRetry(float delay)
    {
        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(LogLevel.Info, Lc, Verbosity.Detailed, "Loading the " + Id + " ad again in " + delay.ToString(CultureInfo.InvariantCulture) + " s.");
        }
    }

    private void LogDropped(string callback)
    {
        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(LogLevel.Info, Lc, Verbosity.Detailed, "Dropped a \"" + callback + "\" callback of the " + Id + " ad: no show of it is in progress.");
        }
    }
}
