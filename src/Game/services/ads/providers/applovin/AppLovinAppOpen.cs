using Platform.Hosting;
using Platform.Sdk.AdMediation;

namespace UlvaneEngine.Ads;

/// <summary>The mediation provider's app-open ad of one placement (the SDK's app-open format).</summary>
public class AppLovinAppOpen : AppLovinAd
{
    private readonly IFullscreenAdFormat format;

    /// <summary>An app-open ad of <paramref name="adPlacement"/> on the host's mediation SDK. Main thread.</summary>
    public AppLovinAppOpen(AdPlacement adPlacement, string unitId)
        : this(adPlacement, unitId, Host.Current.Sdk.AdMediation.AppOpen)
    {
    }

    /// <summary>An app-open ad of <paramref name="adPlacement"/> on <paramref name="format"/>, following its callbacks. Main thread.</summary>
    public AppLovinAppOpen(AdPlacement adPlacement, string unitId, IFullscreenAdFormat format)
        : base(adPlacement, unitId)
    {
        this.format = format ?? throw new ArgumentNullException(nameof(format));
        Subscribe(format);
    }

    /// <inheritdoc/>
    public override bool IsLoadedInteral() => format.IsReady(UnitId);

    /// <summary>Reports the revenue with the format "App open".</summary>
    public override void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportRevenue(adInfo, "App open");

    /// <inheritdoc/>
    protected override void LoadInternal() => format.Load(UnitId);

    /// <inheritdoc/>
    protected override void ShowInternal() => format.Show(UnitId);

    /// <inheritdoc/>
    protected override void DismissInternal() => Unsubscribe(format);
}
