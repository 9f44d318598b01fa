/*
 * Sends ad revenue and impression events through the analytics manager and checks what reaches the
 * analytics and attribution SDKs. Every test first adds both integrations and boots, since
 * templates have to be written before the boot. Revenue events share the map made by RevenueMap,
 * and recorded calls are turned into text by Arguments, so names, order and values are compared in
 * one string. One test raises the events from the SDK's thread instead of the test's own.
 */
using Platform.Sdk;
using Platform.Sdk.Analytics;
using UlvaneEngine.Analytics;

namespace Game.Tests.Services.Analytics;

/// <summary>The ad providers' impression and revenue events, as the providers build them, reaching the SDKs.</summary>
public sealed class AdEventTests : AnalyticsTestBase
{
    /// <summary>
    /// The format is passed through as plain text, blank included, as in "App open".
    /// </summary>
    public static TheoryData<string> AdFormats => new() { "Interstitial", "Rewarded", "App open" };

    [Theory]
    [MemberData(nameof(AdFormats))]
    public void A_revenue_reaches_the_analytics_sdk_as_ad_value_and_ad_impression_and_the_attribution_sdk_not_at_all(string adFormat)
    {
        AddGoogleAndAdjust();
        Boot();

        var revenue = RevenueMap("NetworkN", "i-1", adFormat, 0.0042);
        AnalyticsManager.TrackEvent("ad_value", revenue);
        AnalyticsManager.TrackEvent("ad_impression", revenue);

        // The doubled braces survive the interpolation as {0}, which string.Format then fills with
        // the event name. For "App open" the text holds ad_format="App open" at once, and
        // name="ad_value" or name="ad_impression" only after the second step.
        var expected = $"name=\"{{0}}\", ad_platform=\"MAX\", ad_source=\"NetworkN\", ad_unit_name=\"i-1\", ad_format=\"{adFormat}\", currency=\"USD\", value=0.0042";
        Assert.Equal(
            [string.Format(expected, "ad_value"), string.Format(expected, "ad_impression")],
            Calls("analytics", "LogEvent").Select(Arguments));
        // The text comparison can't vouch for the types, so the kinds are checked too: five texts
        // and then one floating-point number. A revenue sent as text would fail here.
        Assert.All(AnalyticsSdk.LoggedEvents, e => Assert.Equal(
            [AnalyticsParameterKind.Text, AnalyticsParameterKind.Text, AnalyticsParameterKind.Text, AnalyticsParameterKind.Text, AnalyticsParameterKind.Text, AnalyticsParameterKind.FloatingPoint],
            e.Parameters.Select(p => p.Kind)));
        Assert.Equal(0.0042, AnalyticsSdk.LoggedEvents[0].Parameter("value")!.Value.FloatingPointValue);
        // Start comes from making the integration. Nothing follows it, so an event with a
        // parameter map causes no attribution call of any kind.
        Assert.Equal(["Start"], Calls("attribution").Select(c => c.Name));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The last row has its own event name as well as its own ad type, and takes the same path as
    /// the other two.
    /// </summary>
    [Theory]
    [InlineData("tj_ad_impression", "interstitial", "main_menu")]
    [InlineData("tj_ad_impression", "rewarded", "get_free_boost")]
    [InlineData("tj_ad3d_impression", "inPlay3d", "ZazEdur")]
    public void An_impression_reaches_the_analytics_sdk_with_its_ad_type_and_placement(string eventName, string adType, string placement)
    {
        AddGoogleAndAdjust();
        Boot();

        AnalyticsManager.TrackEvent(eventName, new Dictionary<string, object> { ["ad_type"] = adType, ["placement"] = placement });

        Assert.Equal(
            $"name=\"{eventName}\", ad_type=\"{adType}\", placement=\"{placement}\"",
            Arguments(Assert.Single(Calls("analytics", "LogEvent"))));
        Assert.Equal(eventName, Assert.Single(AnalyticsSdk.LoggedEvents).Name);
        // Only tracked events are looked for here, since the attribution SDK's Start call is
        // expected.
        Assert.Empty(Calls("attribution", "TrackEvent"));
    }

    [Fact]
    public void Events_raised_on_the_sdk_thread_after_a_scene_change_reach_the_analytics_sdk_from_that_thread()
    {
        AddGoogleAndAdjust();
        Boot();
        // The scene change comes first, so the events meet a manager that has been carried over
        // from an earlier scene.
        Load("Next");

        // As the mediation SDK delivers its revenue callback: on its own thread, during a frame.
        Host.Sdk.Runtime.Schedule("test.OnAdRevenuePaid", SdkLatency.NextFrame, SdkCallbackThread.Sdk, () =>
        {
            // This body runs on the SDK's thread, so neither call may depend on the main thread.
            var revenue = RevenueMap("NetworkN", "i-1", "Interstitial", 0.01);
            AnalyticsManager.TrackEvent("ad_value", revenue);
            AnalyticsManager.TrackEvent("ad_impression", revenue);
        });
        // The callback is due in the next frame; the second step leaves a frame to spare before
        // the records are read.
        Host.StepFrames(2);

        Assert.Empty(Host.Sdk.Runtime.Faults);
        var calls = Calls("analytics", "LogEvent");
        // The inner quotes belong to the recorded argument, which is kept as rendered text.
        Assert.Equal(["\"ad_value\"", "\"ad_impression\""], calls.Select(c => c.Argument("name")));
        // The calls keep the thread they were raised on; handing them over to the main thread
        // would break this.
        Assert.All(calls, c => Assert.Equal(SdkThreadKind.Sdk, c.Thread));
    }

    [Fact]
    public void A_revenue_record_without_a_network_name_still_sends_every_parameter()
    {
        AddGoogleAndAdjust();
        Boot();

        // The null stands for ad_source, the second entry of the map.
        AnalyticsManager.TrackEvent("ad_value", RevenueMap(null, "i-1", "Interstitial", 0.5));

        var logged = Assert.Single(AnalyticsSdk.LoggedEvents);
        // The null entry keeps its place between ad_platform and ad_unit_name instead of being
        // dropped.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], logged.Parameters.Select(p => p.Name));
        // The SDK receives the null as an empty text.
        Assert.Equal(string.Empty, logged.Parameter("ad_source")!.Value.TextValue);
    }

    // The map of the mediation provider's revenue report, in its order.
    private static Dictionary<string, object?> RevenueMap(string? network, string unit, string adFormat, double revenue) => new()
    {
        ["ad_platform"] = "MAX",
        ["ad_source"] = network,
        ["ad_unit_name"] = unit,
        ["ad_format"] = adFormat,
        ["currency"] = "USD",
        ["value"] = revenue,
    };

    /// <summary>
    /// Gives "name=value" pairs divided by a comma and a blank, the form in which the expected
    /// strings are written.
    /// </summary>
    private static string Arguments(SdkCallEntry call) => string.Join(", ", call.Arguments);
}
