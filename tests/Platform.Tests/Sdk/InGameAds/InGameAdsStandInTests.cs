using Platform.Sdk;
using Platform.Sdk.InGameAds;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.InGameAds;

public sealed class InGameAdsStandInTests : IDisposable
{
    private const string ApiKey = "adverty-api-key-0042";
    private static readonly InGameAdUnit Billboard = new("u-1", "Billboard");
    private static readonly InGameAdUnit Banner = new("u-2", "Banner");
    private readonly SdkTestRun run = new();
    private readonly StandInInGameAdsSdk sdk;
    private readonly List<(string What, long Frame, int Thread)> heard = [];

    public InGameAdsStandInTests()
    {
        sdk = new StandInInGameAdsSdk(run.Runtime);
        // The three latencies differ so that a frame number shows which stage it belongs to. Each
        // counts from the stage before it, not from Init.
        sdk.Script.SessionLatency = SdkLatency.Frames(10);
        sdk.Script.DeliveryLatency = SdkLatency.Frames(20);
        sdk.Script.ViewLatency = SdkLatency.Frames(30);
        sdk.SessionActivated += () => Hear("session");
        sdk.SessionActivationFailed += () => Hear("sessionFailed");
        sdk.SessionTerminated += () => Hear("terminated");
        sdk.UnitActivated += u => Hear("activated:" + u.Id);
        sdk.UnitActivationFailed += u => Hear("activationFailed:" + u.Id);
        sdk.AdDelivered += u => Hear("delivered:" + u.Id);
        sdk.UnitViewed += u => Hear("viewed:" + u.Id);
        sdk.UnitDeactivated += u => Hear("deactivated:" + u.Id);
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("", true, false)]
    [InlineData(ApiKey, true, true)]
    [InlineData(ApiKey, false, false)]
    public void The_key_check_accepts_only_non_empty_keys_the_script_accepts(string key, bool scriptAccepts, bool expected)
    {
        sdk.Script.AcceptsApiKey = scriptAccepts;

        Assert.Equal(expected, sdk.CheckApiKey(key));
    }

    [Fact]
    public void A_session_activates_fills_and_views_its_units_on_the_sdk_thread_with_exact_latencies()
    {
        sdk.RegisterUnit(Billboard);
        sdk.SetMainCamera("Main Camera");

        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, restrictPersonalData: false, InGameAdsUserData.Anonymous);
        run.Step(100);

        // The session starts at frame 10 and its unit activates one frame later, at 11. Delivery
        // follows at 11 + 20 = 31 and the view at 31 + 30 = 61.
        Assert.Equal([("session", 10L), ("activated:u-1", 11L), ("delivered:u-1", 31L), ("viewed:u-1", 61L)], heard.Select(h => (h.What, h.Frame)));
        Assert.All(heard, h => Assert.Equal(run.Runtime.SdkThreadId, h.Thread));
        Assert.True(sdk.IsSessionActive);
        Assert.Equal((InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous), sdk.LastStart);
    }

    [Fact]
    public void Without_a_camera_nothing_is_viewed_until_one_is_set_and_the_unit_is_in_view()
    {
        sdk.RegisterUnit(Billboard);
        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        // A hundred frames run well past frame 61, where the view would have come had a camera
        // been set, so its absence is down to the camera and not to time.
        run.Step(100);
        Assert.DoesNotContain(heard, h => h.What.StartsWith("viewed", StringComparison.Ordinal));
        Assert.False(sdk.ReportUnitInView(Billboard));

        sdk.SetMainCamera("Main Camera");
        // The same report was refused a moment ago; only the camera has changed. The call returns
        // true right away, while the viewed event is checked after the next step.
        Assert.True(sdk.ReportUnitInView(Billboard));
        run.Step();

        Assert.Equal("viewed:u-1", heard[^1].What);
    }

    [Theory]
    [InlineData("", InGameAdsSessionOutcome.Activates, "sessionFailed")]
    [InlineData(ApiKey, InGameAdsSessionOutcome.FailsToActivate, "sessionFailed")]
    [InlineData(ApiKey, InGameAdsSessionOutcome.NeverAnswers, null)]
    public void A_session_that_cannot_start_says_so_or_never_answers(string key, InGameAdsSessionOutcome outcome, string? expected)
    {
        sdk.Script.Session = outcome;
        sdk.RegisterUnit(Billboard);

        sdk.Init(key, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        // The 600 frames also cover the session that never answers, for which heard has to stay
        // empty.
        run.Step(600);

        Assert.Equal(expected is null ? [] : [expected], heard.Select(h => h.What));
        Assert.False(sdk.IsSessionActive);
    }

    [Fact]
    public void Terminating_deactivates_the_units_drops_what_the_session_had_pending_and_a_new_session_starts_afresh()
    {
        sdk.RegisterUnit(Billboard);
        sdk.SetMainCamera("Main Camera");
        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        // Stops at frame 40, after the delivery at 31 and before the view due at 61, so the
        // session ends with a view still to come.
        run.Step(40);

        sdk.Terminate();
        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        // The second session, begun at frame 40, activates at 50 and its unit at 51. The run stops
        // at 52, before the new delivery due at 71, so the list ends with the second activation.
        // The unit was not registered again: registration outlives the session.
        run.Step(12);

        Assert.Equal(
            ["session", "activated:u-1", "delivered:u-1", "deactivated:u-1", "terminated", "session", "activated:u-1"],
            heard.Select(h => h.What));
    }

    [Fact]
    public void Units_registered_or_removed_during_a_session_join_or_leave_it()
    {
        sdk.Script.FailingUnitIds.Add("u-2");
        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        // The session is active from frame 10, so the two units below join one that is already
        // running, and both get their answer on the next step.
        run.Step(10);

        sdk.RegisterUnit(Billboard);
        sdk.RegisterUnit(Banner);
        run.Step();
        // Billboard activated at frame 11 and its ad was due at 31. It leaves before that, and the
        // 40 frames that follow must bring no delivery.
        sdk.UnregisterUnit(Billboard);
        run.Step(40);

        Assert.Equal(["session", "activated:u-1", "activationFailed:u-2", "deactivated:u-1"], heard.Select(h => h.What));
        // Banner stays registered although its activation failed; only UnregisterUnit takes a unit
        // off the list.
        Assert.Equal([Banner], sdk.Units);
    }

    [Fact]
    public void Every_call_is_recorded_with_the_key_masked()
    {
        sdk.CheckApiKey(ApiKey);
        sdk.SetSandboxMode(true);
        sdk.Init(ApiKey, InGameAdsPlatform.Mobile, true, InGameAdsUserData.Anonymous);
        sdk.SetMainCamera("Main Camera");
        sdk.RegisterUnit(Billboard);
        sdk.Terminate();

        // Cuts off whatever the entry's text holds before the SDK's name, so that only the call
        // and its arguments are compared. No frame is stepped in this test, so no session callback
        // gets between the calls.
        var calls = run.Runtime.Calls.Snapshot().Select(e => e.ToString()[e.ToString().IndexOf("ads3d.", StringComparison.Ordinal)..]);

        Assert.Equal(
            [
                "ads3d.CheckApiKey(apiKey=****0042)",
                "ads3d.SetSandboxMode(isSandboxMode=true)",
                "ads3d.Init(apiKey=****0042, platform=Mobile, restrictPersonalData=true, ageSegment=Unknown, gender=Unknown)",
                "ads3d.SetMainCamera(camera=\"Main Camera\")",
                "ads3d.RegisterUnit(id=\"u-1\", name=\"Billboard\")",
                "ads3d.Terminate()",
            ],
            calls);
        Assert.True(sdk.IsSandboxMode);
    }

    private void Hear(string what) => heard.Add((what, run.Runtime.Frame, Environment.CurrentManagedThreadId));
}
