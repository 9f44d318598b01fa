/*
 * Checks how "tj_ad_cooldown" becomes the global interval between interstitials, by the interval
 * in force, the log lines and real show requests. A test prepares the default and the scripted
 * fetch first, then calls Boot, which applies the default, and StepUntilFetch, after which the
 * fetched value has been applied. An accepted value logs its raw string and then the parsed
 * number, while a refused one leaves a warning naming the interval that holds instead.
 */
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
using Quarvel.Ads;
using UlvaneEngine.Ads;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.Ads;

/// <summary>The interval between interstitials from the remote parameter "tj_ad_cooldown": its default at creation, each fetch, and bad values.</summary>
public sealed class QvAdManagerCooldownTests : QvAdsTestBase
{
    /// <summary>
    /// The rows fix what the parser accepts: exponents ("1e2" is 100), a comma as group separator
    /// ("1,000" is 1000, not 1) and surrounding spaces. Zero is valid and leaves the interval
    /// switched on with 0 seconds, since only values below 0 are refused.
    /// </summary>
    [Theory]
    [InlineData("90", 90f, "90")]
    [InlineData("1.5", 1.5f, "1.5")]
    [InlineData("0", 0f, "0")]
    [InlineData("1e2", 100f, "100")]
    [InlineData("1,000", 1000f, "1000")]
    [InlineData(" 45 ", 45f, "45")]
    public void The_default_sets_the_interval_at_creation_and_each_fetched_value_replaces_it_read_in_the_invariant_format(string fetched, float seconds, string logged)
    {
        RemoteScript.RemoteValues["tj_ad_cooldown"] = fetched;
        Boot();

        // Before the fetch the default of 60 applies, whatever the row is about to deliver.
        Assert.Equal(new AdPlacementIntervalSettings(true, 60f), GlobalInterval);
        Assert.Equal(["[Ads] tj_ad_cooldown: (string)\t60", "[Ads] tj_ad_cooldown: (float)\t60"], CooldownLines());

        StepUntilFetch();

        Assert.Equal(new AdPlacementIntervalSettings(true, seconds), GlobalInterval);
        // The first two lines belong to the creation, so the slice holds those of the fetch. The
        // string line keeps the raw text: " 45 " is logged with its spaces, the number as 45.
        Assert.Equal(["[Ads] tj_ad_cooldown: (string)\t" + fetched, "[Ads] tj_ad_cooldown: (float)\t" + logged], CooldownLines()[2..]);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_failed_fetch_reads_the_value_again_and_keeps_the_default()
    {
        RemoteScript.DefaultFetch = FetchScript.Fails("offline");
        Boot();

        StepUntilFetch(FetchStatus.Failed);

        // Two reads of two lines each: one at creation and one after the failed fetch, which logs
        // the default again.
        Assert.Equal(4, CooldownLines().Length);
        Assert.Equal(new AdPlacementIntervalSettings(true, 60f), GlobalInterval);
    }

    [Fact]
    public void With_a_90_second_cooldown_an_after_match_ad_30_seconds_after_the_last_interstitial_is_refused_but_the_interface_is_still_hidden()
    {
        RemoteScript.RemoteValues["tj_ad_cooldown"] = "90";
        var manager = Boot();
        StepUntilFetch();
        manager.ShowGameOverAd();
        CloseAd();
        ReloadAll();
        // Waits one frame less than 30 seconds; the refusal below must report 60 of 90 seconds
        // left, which is 90 - 30.
        Host.StepSeconds(30 - Frame);

        manager.ShowGameOverAd();

        var result = manager.AdShowModule!.LastAdShowResult!;
        Assert.False(result.WasSuccessful);
        Assert.Equal(new AdError(AdErrorType.WaitingForInterval, "[Global] Waiting for the ad interval (60 out of 90 second(s) left)."), result.AdShowCommand!.Error);
        // The refused request hides the interface all the same, and it must be back after 32
        // frames although no ad was shown.
        Assert.False(IsUiShown);
        Host.StepFrames(32);
        Assert.True(IsUiShown);
        Assert.Equal(["[Ads] tj_ad_cooldown: (string)\t90", "[Ads] tj_ad_cooldown: (float)\t90"], CooldownLines()[2..]);
    }

    /// <summary>
    /// "NaN" and the infinities can be read as floats but are not finite, and "1e39" is beyond the
    /// largest float, about 3.4e38. "-Infinity" counts as no number and not as below 0, so being
    /// finite is judged before the sign; "-30" passes that and fails on the sign.
    /// </summary>
    [Theory]
    [InlineData("soon", "no number of seconds")]
    [InlineData("1,5s", "no number of seconds")]
    [InlineData("NaN", "no number of seconds")]
    [InlineData("Infinity", "no number of seconds")]
    [InlineData("-Infinity", "no number of seconds")]
    [InlineData("1e39", "no number of seconds")]
    [InlineData("-30", "below 0 seconds")]
    public void A_default_that_is_no_number_or_below_0_gives_the_framework_interval_with_a_warning_and_a_later_fetch_still_sets_its_own(string text, string why)
    {
        // The bad text is the default and 45 the fetched value, so the interval shows which of the
        // two was applied.
        WriteRemoteConfig(text);
        RemoteScript.RemoteValues["tj_ad_cooldown"] = "45";
        var manager = Boot();

        // The creation went through: no exception, the interval the framework's, the fetch followed.
        Assert.Equal(["[Ads] The remote parameter \"tj_ad_cooldown\" is \"" + text + "\", which is " + why + "; the interval between interstitials is 60 seconds."], Warnings());
        Assert.Empty(Host.Log.AtLeast(LogLevel.Exception));
        Assert.Equal(new AdPlacementIntervalSettings(true, AdManager.DefaultGlobalInterval), GlobalInterval);
        // Only the raw string is logged, as there is no accepted number to follow it. That is why
        // the slice after the fetch starts at 1 here and not at 2.
        Assert.Equal(["[Ads] tj_ad_cooldown: (string)\t" + text], CooldownLines());
        // Comes before the fetch, so the wait seen in play is that of the framework's interval and
        // not of the fetched 45.
        AssertTheNextInterstitialWaits(manager);

        StepUntilFetch();

        Assert.Equal(new AdPlacementIntervalSettings(true, 45f), GlobalInterval);
        Assert.Equal(["[Ads] tj_ad_cooldown: (string)\t45", "[Ads] tj_ad_cooldown: (float)\t45"], CooldownLines()[1..]);
    }

    /// <summary>
    /// The default is 45 so that it differs from the framework's 60: a refused fetch must keep the
    /// value in force, not fall back to the framework's.
    /// </summary>
    [Theory]
    [InlineData("two minutes", "no number of seconds")]
    [InlineData("NaN", "no number of seconds")]
    [InlineData("Infinity", "no number of seconds")]
    [InlineData("-30", "below 0 seconds")]
    [InlineData("-1e9", "below 0 seconds")]
    public void A_fetched_value_that_is_no_number_or_below_0_keeps_the_interval_in_force_with_a_warning(string text, string why)
    {
        WriteRemoteConfig("45");
        RemoteScript.RemoteValues["tj_ad_cooldown"] = text;
        var manager = Boot();

        StepUntilFetch();

        Assert.Equal(["[Ads] The remote parameter \"tj_ad_cooldown\" is \"" + text + "\", which is " + why + "; the interval between interstitials is 45 seconds."], Warnings());
        Assert.Equal(new AdPlacementIntervalSettings(true, 45f), GlobalInterval);

        AssertTheNextInterstitialWaits(manager);
    }

    /// <summary>
    /// Text of spaces alone counts as empty, with the same warning as null, whereas spaces around a
    /// number are accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(null)]
    public void An_empty_or_missing_default_gives_the_framework_interval_with_a_warning_and_a_later_fetch_still_sets_its_own(string? text)
    {
        WriteRemoteConfig(text);
        RemoteScript.RemoteValues["tj_ad_cooldown"] = "30";
        Boot();

        Assert.Equal(new AdPlacementIntervalSettings(true, AdManager.DefaultGlobalInterval), GlobalInterval);
        Assert.Equal(["[Ads] The remote parameter \"tj_ad_cooldown\" is empty or missing; the interval between interstitials is 60 seconds."], Warnings());

        StepUntilFetch();

        Assert.Equal(new AdPlacementIntervalSettings(true, 30f), GlobalInterval);
    }

    [Fact]
    public void An_empty_fetched_value_keeps_the_interval_in_force()
    {
        WriteRemoteConfig("45");
        // An empty fetched value does not clear the interval: 45 stays, and the warning says empty
        // or missing, not "no number of seconds".
        RemoteScript.RemoteValues["tj_ad_cooldown"] = string.Empty;
        Boot();

        StepUntilFetch();

        Assert.Equal(new AdPlacementIntervalSettings(true, 45f), GlobalInterval);
        Assert.Equal(["[Ads] The remote parameter \"tj_ad_cooldown\" is empty or missing; the interval between interstitials is 45 seconds."], Warnings());
    }

    [Fact]
    public void Without_a_remote_configuration_the_framework_interval_applies_with_a_warning()
    {
        // Removed before Boot, so the creation finds no configuration at all; the warning differs
        // from the one for an empty parameter.
        RemoveRemoteConfig();
        Boot();

        Assert.Equal(new AdPlacementIntervalSettings(true, 60f), GlobalInterval);
        Assert.Equal(["[Ads] There is no remote configuration to give \"tj_ad_cooldown\"; the interval between interstitials is 60 seconds."], Warnings());
    }

    // An authored placement's own interval, or its provider entry's, below 0: turned off with a warning that names it.
    [Theory]
    [InlineData(true, "-30", "[Ads] The interval of ad placement \"interstitial\" is -30 seconds, which is below 0; it has no interval.")]
    [InlineData(false, "-1e9", "[Ads] The interval of the entry \"Network\" of ad placement \"interstitial\" is -1E+09 seconds, which is below 0; it has no interval.")]
    public void An_authored_placement_interval_below_0_is_refused_with_a_warning(bool isPlacementOwn, string seconds, string warning)
    {
        // With two dollar signs only double braces insert a value, so the single ones stay JSON.
        // The seconds go in unquoted as a number, and "-1e9" comes back in the warning as -1E+09.
        var interval = $$"""{ "IntervalSettings": { "HasInterval": true, "Interval": {{seconds}} } }""";
        // The restrictions go on the placement or on its provider entry, never on both, so one
        // warning is expected. The inserted text brings its own leading comma, which keeps the
        // JSON valid when it is left out.
        WriteContent("Assets/Ads/Interstitial.json", $$"""
            { "kind": "asset", "type": "UlvaneEngine.Ads.InterstitialAdPlacement", "Id": "interstitial", "Type": "Interstitial"
              {{(isPlacementOwn ? ", \"Restrictions\": " + interval : string.Empty)}},
              "AdProviders": [{ "AdProvider": { "$asset": "Assets/Ads/Network" }{{(isPlacementOwn ? string.Empty : ", \"Restrictions\": " + interval)}} }] }
            """);
        var manager = Boot();

        Assert.Equal([warning], Warnings());
        var main = manager.QvAdPlacements.Main!;
        // Both levels are checked in each row: the refused interval is dropped whole, not set to 0
        // seconds, and the level without an authored one has none either.
        Assert.Equal(default, main.Restrictions.IntervalSettings);
        Assert.Equal(default, main.GetAdProviderRestrictions(Network)!.IntervalSettings);
    }

    // The interval holds in play: an after-match interstitial right after another one waits for it.
    private void AssertTheNextInterstitialWaits(QvAdManager manager)
    {
        // The first ad is closed and the ads are loaded again, so that neither an open ad nor a
        // missing one stands in the way of the second request; its refusal must name the interval.
        manager.ShowGameOverAd();
        CloseAd();
        ReloadAll();
        manager.ShowGameOverAd();
        Assert.Equal(AdErrorType.WaitingForInterval, manager.AdShowModule!.LastAdShowResult!.AdShowCommand!.Error.Type);
    }

    /// <summary>
    /// The prefix with its colon leaves out the warnings, which name the parameter in quotes. Tests
    /// slice the result by position, so the lines must stay in log order.
    /// </summary>
    private string[] CooldownLines() => AdsLines().Where(l => l.StartsWith("[Ads] tj_ad_cooldown: ", StringComparison.Ordinal)).ToArray();
}
