using Platform.Hosting;
using Platform.Sdk.AdMediation;
using Platform.Sdk.Attribution;
using UlvaneEngine.Analytics;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Debugging;
using SdkReward = Platform.Sdk.AdMediation.AdReward;

namespace UlvaneEngine.Ads;

/// <summary>
/// The mediation provider's ad of one placement: one ad unit of one format, loaded again after every close
/// and every failure, with its impression and revenue reports. Construction, <see cref="Load"/> requests
/// from the provider and <see cref="Show"/> run on the main thread; the SDK callbacks run on the thread the
/// SDK delivers them on (its own), so the flags are volatile and the notifications are the provider's,
/// which the ad manager moves to the main thread. Callbacks of other units of the same format are ignored.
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

    private volatile bool isOpened;
    private volatile bool isLoaded;
    private volatile bool isLoading;
    private volatile string? placementValue;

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

    /// <summary>The SDK has displayed the ad. On the SDK's thread.</summary>
    public event Action? OnAdOpening;

    /// <summary>The ad has ended: hidden, or failed to display. On the SDK's thread.</summary>
    public event Action? OnAdClosed;

    /// <summary>The SDK granted the ad's reward. On the SDK's thread.</summary>
    public event Action<AdRewardDescriptor>? OnAdRewarded;

    /// <summary>The provider's category "applovin".</summary>
    public LogCategory Lc { get; }

    /// <summary>The placement served.</summary>
    public AdPlacement AdPlacement { get; }

    /// <summary>The SDK unit id of the placement.</summary>
    public string UnitId { get; }

    /// <summary>The SDK has reported the ad displayed and not yet hidden.</summary>
    public bool IsOpened => isOpened;

    /// <summary>The SDK has reported a loaded ad (it stays set while the ad is on screen).</summary>
    public bool IsLoaded => isLoaded;

    /// <summary>A load request is out.</summary>
    public bool IsLoading => isLoading;

    /// <summary>The "placement_value" of the latest show, reported with the impression.</summary>
    public string? PlacementValue => placementValue;

    private string Id => AdPlacement.Id;

    /// <summary>Asks the SDK for an ad of the unit: no longer loaded, loading. Any thread.</summary>
    public void Load()
    {
        isLoaded = false;
        isLoading = true;
        BvDebug.Log(Lc, "Start loading the " + Id + " ad");
        LoadInternal();
    }

    /// <summary>Shows the loaded ad; <paramref name="value"/> is reported with its impression. Main thread.</summary>
    public void Show(string? value)
    {
        placementValue = value;
        ShowInternal();
    }

    /// <summary>Stops following the SDK's callbacks; a load still out is forgotten. Main thread.</summary>
    public void Dismiss()
    {
        isLoading = false;
        DismissInternal();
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

    /// <summary>An ad of the unit loaded: loaded, no longer loading.</summary>
    public virtual void OnAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        BvDebug.Log(Lc, "The " + Id + " ad Loaded");
        isLoaded = true;
        isLoading = false;
    }

    /// <summary>A load of the unit failed: warned, then loaded again at once.</summary>
    public virtual void OnAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        BvDebug.LogWarning(Lc, "The " + Id + " ad Loaded Faild: " + errorInfo?.Message);
        isLoaded = false;
        isLoading = false;
        Load();
    }

    /// <summary>
    /// The ad is on screen: opened, the opening notification, then the impression event with the show's
    /// placement value. A second report before the ad is hidden only warns.
    /// </summary>
    public virtual void OnAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        if (isOpened)
        {
            BvDebug.LogWarning(Lc, "Tring to show the ad " + Id + ", but this ad has been already opened.");
            return;
        }

        isOpened = true;
        OnAdOpening.SafeInvoke();
        var value = placementValue;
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

    /// <summary>The ad was closed: no longer opened, the closed notification, then a new load. A close of an ad that is not open only warns.</summary>
    public virtual void OnAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        if (!isOpened)
        {
            BvDebug.LogWarning(Lc, "Tring to Close the ad " + Id + ", but this ad has been already closed.");
            return;
        }

        isOpened = false;
        OnAdClosed.SafeInvoke();
        Load();
    }

    /// <summary>The ad could not be displayed: the closed notification ends the show in progress, then a new load.</summary>
    public virtual void OnAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        OnAdClosed.SafeInvoke();
        Load();
    }

    /// <summary>Revenue was paid for the impression: nothing in the base; each format reports it.</summary>
    public virtual void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    /// <summary>The SDK granted the reward: the rewarded notification with its label and amount; the flags are not consulted.</summary>
    public virtual void OnAdReceivedRewardEvent(string adUnitId, SdkReward reward, AdInfo adInfo)
    {
        OnAdRewarded.SafeInvoke(new AdRewardDescriptor(reward?.Label, reward?.Amount ?? 0));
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

    private bool IsOwnUnit(string adUnitId) => string.Equals(adUnitId, UnitId, StringComparison.Ordinal);
}
