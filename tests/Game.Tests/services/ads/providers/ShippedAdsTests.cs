using Platform.Content;
using Platform.Hosting;
using Platform.Sdk.AdMediation;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The ads as the build ships them: the game's placements on the mediation and more-games providers.</summary>
public sealed class ShippedAdsTests : HostTestBase
{
    private readonly List<string> calls = new();

    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void After_consent_the_shipped_placements_load_show_and_report_through_the_stand_ins()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = Manager<AdManager>.Instance!;
        Assert.Equal(["interstitial", "rewarded", "app_open", "more_games", "adverty"], manager.AdPlacements.Select(p => p.Id));
        Assert.Equal(["AppLovinAdProvider", "GetMoreGamesAdProvider", "AdvertyAdProvider"], manager.AdProviders.Select(p => p.Name));
        // The same check holds after consent too, so it doesn't show that consent started
        // anything; the HasInitialized checks on the first two providers do that.
        Assert.False(manager.HaveProvidersInitialized);

        PrivacyOptions.Personalization.SetConsent(true);
        var mediation = Assert.IsType<AppLovinAdProvider>(manager.AdProviders[0]);
        // Nothing in this test sets these numbers, so a changed shipped value fails here.
        Assert.Equal((30f, 2f, 64f), (mediation.LoadTimeout, mediation.LoadRetryDelayMin, mediation.LoadRetryDelayMax));
        Assert.Equal((60f, 10f), (manager.ShowTimeoutAfterDisplay, manager.ShowTimeoutWithoutDisplay));
        // The first three placements are the interstitial, rewarded and app-open ads, by the order
        // asserted above.
        Host.StepUntil(() => manager.AdPlacements.Take(3).All(mediation.IsAdCached), 200, "the three mediation ads to load");
        Assert.True(mediation.HasInitialized && manager.AdProviders[1].HasInitialized);

        // The in-game 3D ads ship switched off remotely: that provider never answers, so this stays false.
        Assert.False(manager.HaveProvidersInitialized);
        Assert.Equal(
            ["STAND-IN-unit-interstitial-0000", "STAND-IN-unit-rewarded-0000", "STAND-IN-unit-app-open-0000"],
            manager.AdPlacements.Take(3).Select(p => mediation.GetAd(p)!.UnitId));

        Assert.True(manager.TryGetAdPlacement("interstitial", out var interstitial));
        Assert.True(manager.ShowAd((InterstitialAdPlacement)interstitial, "main_menu").WasSuccessful);
        // Ready tells that the unit has loaded again and the flag that the ad has closed; the
        // records below are read only once both hold.
        Host.StepUntil(() => Host.Sdk.AdMediation.GetStatus(AdFormatKind.Interstitial, "STAND-IN-unit-interstitial-0000") == AdUnitStatus.Ready && !manager.IsShowingFullScreenAd, 400, "the interstitial to close and load again");

        // One show gives exactly one impression and its revenue under two names, in this order.
        // The rewarded show comes later, so its events can't mix in.
        Assert.Equal(["tj_ad_impression", "ad_value", "ad_impression"], Host.Sdk.Analytics.LoggedEvents.Select(e => e.Name));
        Assert.Equal("applovin_max_sdk", Assert.Single(Host.Sdk.Attribution.TrackedAdRevenues).Source);
        Assert.Single(Host.Sdk.Attribution.TrackedEvents);

        Assert.True(manager.TryGetAdPlacement("rewarded", out var rewarded));
        var request = new AdShowParameters((InterstitialAdPlacement)rewarded, AdRestrictionMask.None)
        {
            OnRewarded = reward => calls.Add("rewarded " + reward.Type),
            OnFinished = () => calls.Add("finished"),
        };
        request.SetParameter("placement_value", "get_free_boost");
        manager.ShowAd(request);
        // Waiting for the close alone is enough to have both entries.
        Host.StepUntil(() => calls.Contains("finished"), 400, "the rewarded ad to close");
        // Both reach the main thread in the same frame; the dispatcher runs the newest (the close) first.
        Assert.Equal(["finished", "rewarded coins"], calls);

        Assert.True(manager.TryGetAdPlacement("more_games", out var moreGames));
        Assert.True(manager.ShowAd(new AdShowParameters((InterstitialAdPlacement)moreGames, AdRestrictionMask.None)).WasSuccessful);
        // No frame is stepped after the show, so the page has to open within the call itself.
        Assert.Equal(["https://quarvel.example.invalid/more-games"], Host.Sdk.Browser.OpenedUrls);

        Assert.Empty(Host.Sdk.Runtime.Faults);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
        // Checked last, so that the search covers the calls of the whole run.
        Assert.DoesNotContain(Host.Sdk.Runtime.Calls.Snapshot(), c => c.ToString().Contains("STAND-IN-applovin-sdk-key", StringComparison.Ordinal));
    }
}
