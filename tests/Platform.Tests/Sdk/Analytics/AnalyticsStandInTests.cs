/*
 * Logs events to StandInAnalyticsSdk and checks two separate results: LoggedEvents, which holds
 * what was accepted, and the runtime's call record, which also holds events that were dropped.
 * Refusals and cuts are seen as warnings in the run's log. Logging takes effect at once, so most
 * tests never step; they do so only where the frame number matters.
 */
using Platform.Sdk;
using Platform.Sdk.Analytics;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.Analytics;

public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly SdkTestRun run = new();
    private readonly StandInAnalyticsSdk sdk;

    public AnalyticsStandInTests()
    {
        sdk = new StandInAnalyticsSdk(run.Runtime);
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void An_event_keeps_its_typed_parameters_in_order_and_is_recorded()
    {
        // Moves off frame 0, so that the logged frame of 3 shows the event took the current frame
        // and not a default.
        run.Step(3);
        sdk.LogEvent(
            "ad_value",
            AnalyticsParameter.Text("ad_platform", "MAX"),
            AnalyticsParameter.Text("ad_source", "NetworkN"),
            AnalyticsParameter.FloatingPoint("value", 0.0042),
            AnalyticsParameter.Integer("count", 3));

        var logged = Assert.Single(sdk.LoggedEvents);
        Assert.Equal(("ad_value", 3L), (logged.Name, logged.Frame));
        Assert.Equal(
            [("ad_platform", AnalyticsParameterKind.Text), ("ad_source", AnalyticsParameterKind.Text), ("value", AnalyticsParameterKind.FloatingPoint), ("count", AnalyticsParameterKind.Integer)],
            logged.Parameters.Select(p => (p.Name, p.Kind)));
        Assert.Equal(0.0042, logged.Parameter("value")!.Value.FloatingPointValue);
        // Only the end of the entry is compared, which leaves out what the record puts before the
        // call.
        Assert.EndsWith(
            "analytics.LogEvent(name=\"ad_value\", ad_platform=\"MAX\", ad_source=\"NetworkN\", value=0.0042, count=3)",
            Assert.Single(run.Runtime.Calls.Snapshot()).ToString(),
            StringComparison.Ordinal);
    }

    [Fact]
    public void The_one_parameter_forms_type_their_value()
    {
        sdk.LogEvent("a", "n", 5L);
        sdk.LogEvent("b", "n", 0.5);
        sdk.LogEvent("c", "n", "x");
        sdk.LogEvent("d");

        // A parameter prints as name=value with text in quotes, so n="x" tells a text value from
        // the numbers. The event without parameters joins to an empty string.
        Assert.Equal(
            ["n=5", "n=0.5", "n=\"x\"", string.Empty],
            sdk.LoggedEvents.Select(e => string.Join(",", e.Parameters)));
    }

    /// <summary>
    /// The names break different rules: a leading digit, a space, a dash, the prefixes firebase_
    /// and ga_, the name session_start, and a length of 41 characters, one over forty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1st_event")]
    [InlineData("has space")]
    [InlineData("dash-ed")]
    [InlineData("firebase_custom")]
    [InlineData("ga_custom")]
    [InlineData("session_start")]
    [InlineData("an_event_name_that_is_longer_than_forty_c")]
    public void An_event_with_a_name_the_service_refuses_is_dropped_with_a_warning(string name)
    {
        sdk.LogEvent(name, "p", 1L);

        Assert.Empty(sdk.LoggedEvents);
        // The refused call still counts as a call, so a test of calling code can see that it was
        // made.
        Assert.Single(run.Runtime.Calls.Snapshot());
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Warning && l.Line.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_parameters_are_dropped_or_cut_and_the_event_keeps_the_rest()
    {
        var many = Enumerable.Range(0, 30).Select(i => AnalyticsParameter.Integer("p" + i, i));
        sdk.LogEvent("many", [.. many]);
        // Each parameter meets a different fate: the name with a space is dropped, the 150-letter
        // text is cut to MaxTextLength, and the last passes unchanged.
        sdk.LogEvent("mixed", AnalyticsParameter.Text("bad name", "x"), AnalyticsParameter.Text("long", new string('a', 150)), AnalyticsParameter.Integer("ok", 1));

        Assert.Equal(StandInAnalyticsSdk.MaxParameters, sdk.LoggedEvents[0].Parameters.Count);
        var mixed = sdk.LoggedEvents[1];
        Assert.Equal(["long", "ok"], mixed.Parameters.Select(p => p.Name));
        Assert.Equal(StandInAnalyticsSdk.MaxTextLength, mixed.Parameters[0].TextValue!.Length);
        // Three warnings cover the surplus of "many", the bad name and the cut text together.
        Assert.Equal(3, run.Log.Count(l => l.Level == SdkLogLevel.Warning));
    }

    [Fact]
    public void Events_are_dropped_while_collection_is_off_but_still_recorded()
    {
        sdk.SetAnalyticsCollectionEnabled(false);
        sdk.LogEvent("off");
        sdk.SetAnalyticsCollectionEnabled(true);
        sdk.LogEvent("on");

        Assert.Equal(["on"], sdk.LoggedEvents.Select(e => e.Name));
        // Two switches and two events make four calls, although only one event was kept.
        Assert.Equal(4, run.Runtime.Calls.Count);
    }

    [Fact]
    public void Events_logged_from_the_sdk_thread_are_kept_with_their_frame()
    {
        // The event is logged from inside a callback due at frame 2 on the SDK thread, so both the
        // event's frame and the recorded thread kind come from where the callback ran.
        run.Runtime.Schedule("ads callback", SdkLatency.Frames(2), SdkCallbackThread.Sdk, () => sdk.LogEvent("tj_ad_impression", "ad_type", "Main"));

        run.Step(2);

        Assert.Equal(2, Assert.Single(sdk.LoggedEvents).Frame);
        Assert.Equal(SdkThreadKind.Sdk, Assert.Single(run.Runtime.Calls.Snapshot()).Thread);
    }
}
