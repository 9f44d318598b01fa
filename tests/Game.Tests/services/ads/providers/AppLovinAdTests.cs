using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;
using UlvaneEngine.Privacy;
using SdkReward = Platform.Sdk.AdMediation.AdReward;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>One mediation ad object fed the SDK's callbacks directly, as the SDK thread would deliver them.</summary>
public sealed class AppLovinAdTests : ProvidersTestBase
{
    /// <summary>
    /// Used for every ad kind, so the revenue tests expect "unit-interstitial" for rewarded and
    /// app-open ads too. The "INTER" format given here does not reach the reports, which carry the
    /// ad's own format label.
    /// </summary>
    private static readonly AdInfo Info = new(InterstitialUnit, "INTER", "NetworkN", "np", string.Empty, "creative-1", 0.0042, "exact");

    private readonly List<string> notifications = new();

    public AppLovinAdTests()
    {
        Boot();
    }

    // D displayed, H hidden, F display failed, after one show. Each row: the callbacks, what the object
    // reported, the impressions, its own warnings, whether the SDK's show is still followed, the loads asked at
    // once, and whether a load waits for its back-off (asked when the SDK may still be showing the ad).
    [Theory]
    [InlineData("D", "opening", 1, 0, true, 0, false)]
    [InlineData("D D", "opening", 1, 1, true, 0, false)]
    [InlineData("D H", "opening closed", 1, 0, false, 1, false)]
    [InlineData("D H H", "opening closed", 1, 1, false, 1, false)]
    [InlineData("D H D", "opening closed", 1, 0, false, 1, false)]
    [InlineData("D H F", "opening closed", 1, 0, false, 1, false)]
    [InlineData("F", "closed", 0, 0, false, 1, false)]
    [InlineData("F F", "closed", 0, 0, false, 1, false)]
    [InlineData("D F", "opening closed", 1, 0, false, 0, true)]
    [InlineData("D F H", "opening closed", 1, 1, false, 0, true)]
    [InlineData("H", "closed", 0, 0, false, 0, true)]
    [InlineData("H D H", "closed", 0, 1, false, 0, true)]
    public void The_display_callbacks_open_and_close_the_show_once_each(string callbacks, string reported, int impressions, int warnings, bool isShowing, int loads, bool waitsToLoad)
    {
        var ad = Interstitial();
        ad.Show("main_menu");
        // Counted after Show, so the difference taken below covers just the loads that the
        // callbacks ask for.
        var loadsBefore = Calls("ads", "Interstitial.Load").Count;

        foreach (var callback in callbacks.Split(' '))
        {
            // In row "D H D" the first D opens the show, H closes it and asks for a load, and the
            // late D changes nothing: no third notification, no second impression and no warning.
            Feed(ad, callback);
        }

        Assert.Equal(reported, string.Join(' ', notifications));
        Assert.Equal(impressions, Host.Sdk.Analytics.LoggedEvents.Count(e => e.Name == "tj_ad_impression"));
        Assert.Equal(warnings, OwnWarnings().Length);
        Assert.Equal(isShowing, ad.IsShowing);
        // An ad counts as opened from its displayed callback until its show ends, so this is true
        // for "D" and "D D" and false for the other ten rows.
        Assert.Equal(callbacks.StartsWith('D') && isShowing, ad.IsOpened);
        Assert.Equal(loads, Calls("ads", "Interstitial.Load").Count - loadsBefore);
        // No frame is stepped after the callbacks, so a load asked for by them is still unanswered
        // here.
        Assert.Equal(loads > 0, ad.IsLoading);
        // A failure before any display, row "F", loads at once, while a failure after a display,
        // row "D F", asks for nothing yet and leaves the ad waiting.
        Assert.Equal(waitsToLoad, ad.IsWaitingToLoad);
        Assert.False(ad.IsReadyToShow);
    }

    [Fact]
    public void Display_callbacks_without_a_show_are_dropped_with_a_detailed_line()
    {
        var ad = Interstitial();

        Feed(ad, "D");
        Feed(ad, "F");
        Assert.Empty(notifications);
        Assert.Empty(OwnWarnings());
        // The lines are found among all messages while OwnWarnings is empty, so a dropped callback
        // is logged below warning level.
        Assert.Equal(
            [
                "[Ads / AppLovin] Dropped a \"displayed\" callback of the interstitial ad: no show of it is in progress.",
                "[Ads / AppLovin] Dropped a \"display failed\" callback of the interstitial ad: no show of it is in progress.",
            ],
            Messages().Where(m => m.StartsWith("[Ads / AppLovin] Dropped", StringComparison.Ordinal)));
        Assert.False(ad.IsShowing);
        // With no show in progress, a failed display must not start a load either.
        Assert.False(ad.IsLoading);
    }

    [Fact]
    public void The_warnings_name_the_placement()
    {
        var ad = Interstitial();
        ad.Show(null);
        Feed(ad, "D");
        Feed(ad, "D");
        Feed(ad, "H");
        Feed(ad, "H");

        // The null placement gives the first warning, the repeated D the second and the repeated H
        // the third. The first H closes the ad without a warning.
        Assert.Equal(
            [
                "[Ads / AppLovin] ad interstitial placement value is null or empty: Cant track event via analytics",
                "[Ads / AppLovin] Tring to show the ad interstitial, but this ad has been already opened.",
                "[Ads / AppLovin] Tring to Close the ad interstitial, but this ad has been already closed.",
            ],
            OwnWarnings());
    }

    [Fact]
    public void A_reward_is_passed_on_with_its_label_and_amount_whatever_the_flags()
    {
        var placement = new RewardedAdPlacement { Id = "rewarded" };
        var ad = new AppLovinRewarded(placement, RewardedUnit, Host.Sdk.AdMediation.Rewarded);
        var rewards = new List<AdRewardDescriptor>();
        ad.OnAdRewarded += (_, reward) => rewards.Add(reward);
        // Throws after the first listener has stored the reward. The exception has to end up in
        // the log and not in the SDK's callback, or the direct call below would fail the test.
        ad.OnAdRewarded += (_, _) => throw new InvalidOperationException("a failing listener");

        // No show was started, so the ad is not open, and the reward must still get through.
        ad.OnAdReceivedRewardEvent(RewardedUnit, new SdkReward("coins", 40), Info);

        var reward = Assert.Single(rewards);
        Assert.Equal(("coins", 40d), (reward.Type, reward.Amount));
        Assert.False(ad.IsOpened);
        Assert.Contains(Host.Log.AtLeast(Platform.Hosting.LogLevel.Exception), e => e.Message.Contains("a failing listener", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Formats => new()
    {
        { "interstitial", "Interstitial" },
        { "rewarded", "Rewarded" },
        { "app_open", "App open" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_paid_revenue_is_reported_to_analytics_twice_and_to_attribution_with_the_format(string kind, string format)
    {
        var ad = Of(kind);

        ad.OnAdRevenuePaidEvent(InterstitialUnit, Info);

        var expected = $"ad_platform=\"MAX\", ad_source=\"NetworkN\", ad_unit_name=\"unit-interstitial\", ad_format=\"{format}\", currency=\"USD\", value=0.0042";
        // Both events carry the same parameters and differ in name alone, with ad_value sent
        // before ad_impression.
        Assert.Equal(["name=\"ad_value\", " + expected, "name=\"ad_impression\", " + expected], Calls("analytics", "LogEvent").Select(Arguments));
        var report = Assert.Single(Host.Sdk.Attribution.TrackedAdRevenues);
        // The report's placement field holds the format label, not the id of the ad placement.
        Assert.Equal(("applovin_max_sdk", 0.0042, "USD", "NetworkN", InterstitialUnit, format), (report.Source, report.Revenue!.Value, report.Currency, report.Network, report.Unit, report.Placement));
        // The token event carries no amount, because the revenue travels in the separate ad
        // revenue report.
        Assert.Equal("eventToken=****, revenue=null, currency=null", Arguments(Assert.Single(Calls("attribution", "TrackEvent"))));
        Assert.Single(Host.Sdk.Attribution.TrackedEvents);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_revenue_without_ad_information_only_warns()
    {
        var ad = Interstitial();

        // The null-forgiving operator lets the test pass a null that the parameter's type does not
        // allow.
        ad.OnAdRevenuePaidEvent(InterstitialUnit, null!);

        Assert.Equal(["[Ads / AppLovin] No adInfo OnAdRevenuePaidEvent for interstitial ad"], Warnings());
        Assert.Empty(Calls("analytics"));
        Assert.Empty(Calls("attribution", "TrackAdRevenue"));
    }

    [Fact]
    public void After_consent_is_withdrawn_a_paid_revenue_reaches_neither_analytics_nor_attribution()
    {
        var ad = Interstitial();
        PrivacyOptions.Personalization.SetConsent(true);
        PrivacyOptions.Personalization.SetConsent(false);
        // Counted after both consent changes, so calls that those changes may cause are left out
        // of the check below.
        var from = Host.Sdk.Runtime.Calls.Count;

        ad.OnAdRevenuePaidEvent(InterstitialUnit, Info);

        Assert.Empty(Host.Sdk.Runtime.Calls.Snapshot().Skip(from));
        Assert.Empty(Host.Sdk.Attribution.TrackedAdRevenues);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Without_an_ad_token_the_attribution_event_goes_with_the_empty_token()
    {
        Host.Sdk.Runtime.Calls.Clear();
        var ad = Interstitial();
        SetAdToken(string.Empty);
        // Built after the token was emptied, so the test holds whether an ad reads the token when
        // created or when it reports. The first ad only lends its placement.
        var withoutToken = new AppLovinInterstitial(ad.AdPlacement, InterstitialUnit, Host.Sdk.AdMediation.Interstitial);

        withoutToken.OnAdRevenuePaidEvent(InterstitialUnit, Info);

        Assert.Equal("(empty)", Calls("attribution", "TrackEvent").Single().Argument("eventToken"));
        Assert.Single(Host.Sdk.Attribution.TrackedAdRevenues);
        Assert.Empty(Host.Sdk.Attribution.TrackedEvents);
    }

    // The stand-in's own lines (a show or load before the SDK has started) are not the ad's.
    private string[] OwnWarnings() => Array.FindAll(Warnings(), w => w.StartsWith("[Ads / AppLovin] ", StringComparison.Ordinal));

    /// <summary>
    /// Changes the settings in memory, so it needs a booted core whose Settings is not null.
    /// </summary>
    private static void SetAdToken(string token) => UlvaneEngine.Core.Settings.SettingsManager.Settings!.AddSetting(AppLovinAd.AdjustAdToken, token);

    private static void Feed(AppLovinAd ad, string callback)
    {
        switch (callback)
        {
            case "D":
                ad.OnAdDisplayedEvent(InterstitialUnit, Info);
                break;
            case "H":
                ad.OnAdHiddenEvent(InterstitialUnit, Info);
                break;
            case "F":
                ad.OnAdFailedToDisplayEvent(InterstitialUnit, new AdErrorInfo(AdErrorCode.AdDisplayFailed, "no"), Info);
                break;
            default:
                // A mistyped letter in a data row fails the test here instead of being skipped
                // unnoticed.
                throw new ArgumentException("Unknown callback \"" + callback + "\".", nameof(callback));
        }
    }

    private AppLovinAd Interstitial() => Of("interstitial");

    /// <summary>
    /// Gives all kinds the interstitial unit id, which matches the id that Feed and Info use. The
    /// handlers are attached before the ad is returned, so no event of a test is missed.
    /// </summary>
    private AppLovinAd Of(string kind)
    {
        var sdk = Host.Sdk.AdMediation;
        AppLovinAd ad = kind switch
        {
            "rewarded" => new AppLovinRewarded(new RewardedAdPlacement { Id = kind }, InterstitialUnit, sdk.Rewarded),
            "app_open" => new AppLovinAppOpen(new AppOpenAdPlacement { Id = kind, Type = AdType.AppOpenAd }, InterstitialUnit, sdk.AppOpen),
            "interstitial" => new AppLovinInterstitial(new InterstitialAdPlacement { Id = kind }, InterstitialUnit, sdk.Interstitial),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such ad"),
        };
        ad.OnAdOpening += _ => notifications.Add("opening");
        ad.OnAdClosed += _ => notifications.Add("closed");
        return ad;
    }
}
