/*
 * Checks which tokens and reports StandInAttributionSdk accepts. A report is kept only after a
 * successful Start, while the SDK is enabled and, for events, with a well-formed token; otherwise
 * it is dropped with a warning. The tests read the tracked lists, the run's log and the call
 * record straight after each call, without stepping frames.
 */
using Platform.Sdk;
using Platform.Sdk.Attribution;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.Attribution;

public sealed class AttributionStandInTests : IDisposable
{
    /// <summary>
    /// Twelve letters and digits. The malformed case "abcdef12345!" has the same length, so only
    /// its last character can be what gets it refused.
    /// </summary>
    private const string AppToken = "abcdef123456";
    private const string EventToken = "xyz789";
    private readonly SdkTestRun run = new();
    private readonly StandInAttributionSdk sdk;

    public AttributionStandInTests()
    {
        sdk = new StandInAttributionSdk(run.Runtime);
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(AppToken, true)]
    [InlineData("", false)]
    [InlineData("short", false)]
    [InlineData("abcdef12345!", false)]
    public void Only_a_well_formed_app_token_starts_the_sdk(string token, bool starts)
    {
        sdk.Start(new AttributionConfig(token, AttributionEnvironment.Production));

        Assert.Equal(starts, sdk.IsStarted);
        // A refused start leaves the environment null instead of keeping the one that was passed,
        // and logs one error.
        Assert.Equal(starts ? AttributionEnvironment.Production : null, sdk.Environment);
        Assert.Equal(starts ? 0 : 1, run.Log.Count(l => l.Level == SdkLogLevel.Error));
    }

    [Fact]
    public void Reports_before_the_start_are_dropped_with_a_warning()
    {
        // Both kinds of report need a started SDK; each one dropped adds its own warning, hence
        // two.
        sdk.TrackEvent(new AttributionEvent(EventToken));
        sdk.TrackAdRevenue(new AttributionAdRevenue("applovin_max_sdk"));

        Assert.Empty(sdk.TrackedEvents);
        Assert.Empty(sdk.TrackedAdRevenues);
        Assert.Equal(2, run.Log.Count(l => l.Level == SdkLogLevel.Warning));
    }

    [Fact]
    public void Switched_off_it_drops_what_it_is_given_and_switched_on_again_it_tracks_again()
    {
        sdk.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production));
        sdk.TrackEvent(new AttributionEvent(EventToken));

        sdk.SetEnabled(false);
        sdk.TrackEvent(new AttributionEvent(EventToken));
        sdk.TrackAdRevenue(new AttributionAdRevenue("applovin_max_sdk"));
        Assert.False(sdk.IsEnabled);
        // Switching off drops new reports but keeps the event tracked earlier, so the count stays
        // at one here and reaches two after switching on again.
        Assert.Single(sdk.TrackedEvents);
        Assert.Empty(sdk.TrackedAdRevenues);
        Assert.Equal(2, run.Log.Count(l => l.Level == SdkLogLevel.Warning && l.Line.Contains("switched off", StringComparison.Ordinal)));

        sdk.SetEnabled(true);
        sdk.TrackEvent(new AttributionEvent(EventToken));
        Assert.Equal(2, sdk.TrackedEvents.Count);
        // Arguments are recorded as text, with booleans in lower case, in the order of the calls.
        Assert.Equal(["false", "true"], run.Runtime.Calls.Find(StandInAttributionSdk.SdkName, nameof(IAttributionSdk.SetEnabled)).Select(c => c.Argument("isEnabled")));
    }

    [Fact]
    public void An_ad_revenue_report_and_its_event_are_kept_and_recorded()
    {
        sdk.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production));
        var revenue = new AttributionAdRevenue("applovin_max_sdk") { AdRevenueNetwork = "NetworkN", AdRevenueUnit = "i-1", AdRevenuePlacement = "Interstitial" };
        revenue.SetRevenue(0.0042, "USD");

        sdk.TrackAdRevenue(revenue);
        sdk.TrackEvent(new AttributionEvent(EventToken));
        // This token is malformed, unlike EventToken, so the event is dropped with a warning and
        // only one tracked event remains below.
        sdk.TrackEvent(new AttributionEvent("ad_value"));

        Assert.Equal(new TrackedAdRevenue("applovin_max_sdk", 0.0042, "USD", "NetworkN", "i-1", "Interstitial", 0), Assert.Single(sdk.TrackedAdRevenues));
        // The tracked event exposes its token only in masked form, with none of the six characters
        // left.
        Assert.Equal("****", Assert.Single(sdk.TrackedEvents).MaskedEventToken);
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Warning && l.Line.Contains("malformed", StringComparison.Ordinal));
        // Splitting at the arrow drops the start of the entry and leaves the call with its
        // arguments.
        Assert.Equal(
            "attribution.TrackAdRevenue(source=\"applovin_max_sdk\", revenue=0.0042, currency=\"USD\", network=\"NetworkN\", unit=\"i-1\", placement=\"Interstitial\")",
            run.Runtime.Calls.Find(StandInAttributionSdk.SdkName, "TrackAdRevenue")[0].ToString().Split("-> ")[1]);
    }
}
