using Platform.Sdk.AdMediation;
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using Platform.Sdk.Browser;
using Platform.Sdk.Consent;
using Platform.Sdk.CrossPromotion;
using Platform.Sdk.GameServices;
using Platform.Sdk.InGameAds;
using Platform.Sdk.RemoteConfig;
using Platform.Sdk.Tracking;

namespace Platform.Sdk;

/// <summary>
/// One run's set of SDK stand-ins, all on one <see cref="SdkRuntime"/>. The host makes it with the
/// runtime at start-up and hands the game the interfaces; tests and the player program reach the
/// stand-ins' scripts and extra controls through the concrete types.
/// </summary>
public sealed class SdkStandIns
{
    /// <summary>Makes every stand-in on <paramref name="runtime"/> with the scripts of <paramref name="options"/>.</summary>
    public SdkStandIns(SdkRuntime runtime, SdkStandInOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        options ??= new SdkStandInOptions();
        AdMediation = new StandInAdMediationSdk(runtime, options.AdMediation);
        InGameAds = new StandInInGameAdsSdk(runtime, options.InGameAds);
        RemoteConfig = new StandInRemoteConfigSdk(runtime, options.RemoteConfig);
        Analytics = new StandInAnalyticsSdk(runtime);
        Attribution = new StandInAttributionSdk(runtime);
        Consent = new StandInConsentPlatformSdk(runtime, options.Consent, options.ConsentRecordFilePath);
        GameServices = new StandInGameServicesSdk(runtime, options.GameServices, options.LeaderboardFilePath);
        Tracking = new StandInTrackingPermissionSdk(runtime);
        Browser = new StandInBrowser(runtime);
        CrossPromotion = new StandInCrossPromotionSdk(runtime, Browser, options.CrossPromotion);
    }

    /// <summary>The runtime they share.</summary>
    public SdkRuntime Runtime { get; }

    /// <summary>The ad mediation SDK.</summary>
    public StandInAdMediationSdk AdMediation { get; }

    /// <summary>The in-game 3D ads SDK.</summary>
    public StandInInGameAdsSdk InGameAds { get; }

    /// <summary>The remote-configuration service.</summary>
    public StandInRemoteConfigSdk RemoteConfig { get; }

    /// <summary>The analytics SDK.</summary>
    public StandInAnalyticsSdk Analytics { get; }

    /// <summary>The attribution SDK.</summary>
    public StandInAttributionSdk Attribution { get; }

    /// <summary>The consent-management platform.</summary>
    public StandInConsentPlatformSdk Consent { get; }

    /// <summary>The platform's game services.</summary>
    public StandInGameServicesSdk GameServices { get; }

    /// <summary>The platform's tracking-permission request.</summary>
    public StandInTrackingPermissionSdk Tracking { get; }

    /// <summary>The browser.</summary>
    public StandInBrowser Browser { get; }

    /// <summary>The cross-promotion service and widget.</summary>
    public StandInCrossPromotionSdk CrossPromotion { get; }
}
