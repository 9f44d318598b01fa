using Platform.Hosting;
using Platform.Sdk.AdMediation;

namespace UlvaneEngine.Ads;

/// <summary>The mediation provider's rewarded ad of one placement (the SDK's rewarded format), which also reports its rewards.</summary>
public class AppLovinRewarded : AppLovinAd
{
    private readonly IRewardedAdFormat format;

    /// <summary>A rewarded ad of <paramref name="adPlacement"/> on the host's mediation SDK. Main thread.</summary>
    public AppLovinRewarded(AdPlacement adPlacement, string unitId)
        : this(adPlacement, unitId, Host.Current.Sdk.AdMediation.Rewarded)
    {
    }

    /// <summary>A rewarded ad of <paramref name="adPlacement"/> on <paramref name="format"/>, following its callbacks and its rewards. Main thread.</summary>
    public AppLovinRewarded(AdPlacement adPlacement, string unitId, IRewardedAdFormat format)
        : base(adPlacement, unitId)
    {
        this.format = format ?? throw new ArgumentNullException(nameof(format));
        Subscribe(format);
        SubscribeRewards(format);
    }

    /// <inheritdoc/>
    public override bool IsLoadedInteral() => format.IsReady(UnitId);

    /// <summary>Reports the revenue with the format "Rewarded".</summary>
    public override void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportRevenue(adInfo, "Rewarded");

    /// <inheritdoc/>
    protected override void LoadInternal() => format.Load(UnitId);

    /// <inheritdoc/>
    protected override void ShowInternal() => format.Show(UnitId);

    /// <inheritdoc/>
    protected override void DismissInternal()
    {
        Unsubscribe(format);
        UnsubscribeRewards(format);
    }
}
