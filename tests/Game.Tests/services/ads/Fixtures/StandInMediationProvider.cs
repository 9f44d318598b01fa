using Platform.Hosting;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Fixtures;

/// <summary>
/// A provider on the host's ad mediation stand-in, which answers on its SDK thread: the start answer and
/// every ad notification reach the framework from that thread, as from a real network. Interstitial-kind
/// placements use one interstitial unit, rewarded ones one rewarded unit. It records the thread of each
/// notification it passes on.
/// </summary>
public sealed class StandInMediationProvider : AdProvider
{
    public const string InterstitialUnit = "unit-interstitial";
    public const string RewardedUnit = "unit-rewarded";

    private readonly Lock gate = new();
    private readonly List<string> notifications = new();

    /// <summary>"Name thread-id" of every notification passed on, in order.</summary>
    public string[] Notifications
    {
        get
        {
            lock (gate)
            {
                return [.. notifications];
            }
        }
    }

    private static IAdMediationSdk Sdk => Host.Current.Sdk.AdMediation;

    public override bool IsSdkAvailable() => true;

    protected override void InitializeInternal()
    {
        foreach (var format in new IFullscreenAdFormat[] { Sdk.Interstitial, Sdk.Rewarded })
        {
            format.AdDisplayed += (_, _) => Pass("Displayed", OnAdOpeningInternal);
            format.AdHidden += (_, _) => Pass("Hidden", OnAdClosedInternal);
            format.AdDisplayFailed += (_, _, _) => Pass("DisplayFailed", OnAdClosedInternal);
        }

        Sdk.Rewarded.AdReceivedReward += (_, reward, _) => Pass("Reward", () => OnAdRewardedInternal(new AdRewardDescriptor(reward.Label, reward.Amount)));
    }

    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        Sdk.SdkInitialized += configuration => Pass(
            "Started",
            () => callback(configuration.IsSuccessfullyInitialized ? InitializationResult.Successful : InitializationResult.Failed));
        Sdk.SetSdkKey("fixture-key");
        Sdk.InitializeSdk();
    }

    protected override bool CanShowAdInternal(AdPlacement adPlacement) => true;

    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => FormatOf(adPlacement).IsReady(UnitOf(adPlacement));

    protected override void CacheAdInternal(AdPlacement adPlacement) => FormatOf(adPlacement).Load(UnitOf(adPlacement));

    protected override void ShowAdInternal(AdShowCommand showCommand) => FormatOf(showCommand.AdPlacement!).Show(UnitOf(showCommand.AdPlacement!));

    private static IFullscreenAdFormat FormatOf(AdPlacement placement) => placement.IsRewarded ? Sdk.Rewarded : Sdk.Interstitial;

    private static string UnitOf(AdPlacement placement) => placement.IsRewarded ? RewardedUnit : InterstitialUnit;

    private void Pass(string what, Action notification)
    {
        lock (gate)
        {
            notifications.Add(what + " " + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        notification();
    }
}
