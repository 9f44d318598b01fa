/*
 * Scripts outcomes and latencies on StandInAdMediationSdk, steps a SdkTestRun frame by frame and
 * compares the callbacks that arrive. The constructor passes the three ad formats to Listen, whose
 * handlers end in Hear; it appends the text, unit, frame and managed thread id to one list. A
 * typical test calls Start to initialise the SDK, LoadReady to obtain an ad and wipe the list,
 * then Show, and steps before it asserts. Callbacks may run on the SDK's thread or a pool thread,
 * so writes to the list take heardGate.
 */
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.AdMediation;

public sealed class AdMediationStandInTests : IDisposable
{
    /// <summary>
    /// The recorded-calls test expects the masked form of this key to end in its last four
    /// characters, cdef, so a different ending breaks that test.
    /// </summary>
    private const string SdkKey = "sdk-key-0123456789abcdef";
    private readonly SdkTestRun run = new();
    private readonly StandInAdMediationSdk sdk;
    private readonly List<Heard> heard = [];
    /// <summary>
    /// Held while callbacks add to the list and while LoadReady clears it. Assertions read the list
    /// without it, relying on Step having delivered the frame's callbacks before it returns.
    /// </summary>
    private readonly Lock heardGate = new();

    public AdMediationStandInTests()
    {
        sdk = new StandInAdMediationSdk(run.Runtime);
        // Short defaults for units without latencies of their own, on which the frame numbers
        // below rest. A load answers 5 frames after the call. A show is displayed in the next
        // frame and closes 10 frames later, so it is hidden at show frame + 11.
        sdk.Script.DefaultUnit.LoadLatency = SdkLatency.Frames(5);
        sdk.Script.DefaultUnit.CloseLatency = SdkLatency.Frames(10);
        Listen(sdk.Interstitial);
        Listen(sdk.Rewarded);
        Listen(sdk.AppOpen);
        // Rewards are hooked apart from Listen, which handles just the events the three formats
        // share. Label and amount are joined, so one coin reads as "reward:coinsx1".
        sdk.Rewarded.AdReceivedReward += (unit, reward, _) => Hear("reward:" + reward.Label + "x" + reward.Amount, unit);
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_sdk_starts_after_its_latency_and_reports_on_the_sdk_thread()
    {
        AdMediationConfiguration? configuration = null;
        var thread = 0;
        // The thread id is read inside the handler, because only there does it show which thread
        // raised the event.
        sdk.SdkInitialized += c => (configuration, thread) = (c, Environment.CurrentManagedThreadId);
        sdk.SetSdkKey(SdkKey);
        sdk.InitializeSdk();

        // Half a second is 30 frames, so this stops at frame 29 with nothing reported; the single
        // step after it reaches the due frame.
        run.Step(SdkTestRun.FramesIn(0.5) - 1);
        Assert.Null(configuration);
        run.Step();

        Assert.True(configuration!.IsSuccessfullyInitialized);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(run.Runtime.SdkThreadId, thread);
        Assert.NotEqual(run.Runtime.MainThreadId, thread);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(SdkKey, false)]
    public void A_failed_start_is_reported_and_every_load_then_fails(string key, bool acceptsKeys)
    {
        // In the second case the key is the one Start uses with success elsewhere, so the refusal
        // comes from the script alone.
        sdk.Script.AcceptsSdkKey = acceptsKeys;
        AdMediationConfiguration? configuration = null;
        sdk.SdkInitialized += c => configuration = c;
        sdk.SetSdkKey(key);
        sdk.InitializeSdk();
        run.StepUntil(() => configuration is not null, "the initialised notification");

        sdk.Interstitial.Load("i-1");
        // One step is enough here: after a failed start a load is refused by the next frame
        // instead of taking the 5 scripted frames.
        run.Step();

        Assert.False(configuration!.IsSuccessfullyInitialized);
        var failure = Assert.Single(heard);
        Assert.Equal(("loadFailed:InvalidLoadState", "i-1"), (failure.What, failure.Unit));
    }

    [Theory]
    [InlineData(AdLoadOutcome.Fill, "loaded", AdUnitStatus.Ready)]
    [InlineData(AdLoadOutcome.NoFill, "loadFailed:NoFill", AdUnitStatus.Idle)]
    [InlineData(AdLoadOutcome.NetworkError, "loadFailed:NetworkError", AdUnitStatus.Idle)]
    public void A_load_answers_as_scripted_after_exactly_its_latency(AdLoadOutcome outcome, string expected, AdUnitStatus after)
    {
        Start();
        sdk.Script.Unit("i-1").Load = outcome;
        // Start has already used up frames, so the expected answer is counted from the frame of
        // the call and not from zero.
        var loadFrame = run.Frame;

        sdk.Interstitial.Load("i-1");
        Assert.Equal(AdUnitStatus.Loading, sdk.GetStatus(AdFormatKind.Interstitial, "i-1"));
        // Four of the five latency frames pass in silence; the next step must bring the answer,
        // neither earlier nor later.
        run.Step(4);
        Assert.Empty(heard);
        run.Step();

        var answer = Assert.Single(heard);
        Assert.Equal((expected, "i-1", loadFrame + 5), (answer.What, answer.Unit, answer.Frame));
        Assert.Equal(run.Runtime.SdkThreadId, answer.Thread);
        // A failed load puts the unit back to Idle, while a filled one stays Ready until it is
        // shown.
        Assert.Equal(after, sdk.GetStatus(AdFormatKind.Interstitial, "i-1"));
        Assert.Equal(after == AdUnitStatus.Ready, sdk.Interstitial.IsReady("i-1"));
    }

    [Fact]
    public void A_load_that_never_answers_stays_loading()
    {
        Start();
        sdk.Script.Unit("i-1").Load = AdLoadOutcome.NeverAnswers;

        sdk.Interstitial.Load("i-1");
        // 600 frames are ten seconds, far past the default 5-frame latency, so a late answer would
        // show up in the list.
        run.Step(600);

        Assert.Empty(heard);
        Assert.Equal(AdUnitStatus.Loading, sdk.GetStatus(AdFormatKind.Interstitial, "i-1"));
    }

    [Fact]
    public void Each_unit_hears_only_its_own_outcomes()
    {
        Start();
        sdk.Script.Unit("fills").LoadLatency = SdkLatency.Frames(3);
        sdk.Script.Unit("empty").Load = AdLoadOutcome.NoFill;
        sdk.Script.Unit("empty").LoadLatency = SdkLatency.Frames(2);
        // A queued outcome serves one load and is then gone. The first load of "later" gets
        // NoFill; the second falls back to the unit's ordinary outcome and fills.
        sdk.Script.Unit("later").NextLoads.Enqueue(AdLoadOutcome.NoFill);

        sdk.Interstitial.Load("fills");
        sdk.Interstitial.Load("empty");
        sdk.Rewarded.Load("later");
        // Within these 5 frames "empty" answers at 2, "fills" at 3 and "later" at 5. The second
        // load of "later" then starts at 5 and answers at 10, which gives the order asserted
        // below.
        run.Step(5);
        sdk.Rewarded.Load("later");
        run.Step(5);

        Assert.Equal(
            [("loadFailed:NoFill", "empty"), ("loaded", "fills"), ("loadFailed:NoFill", "later"), ("loaded", "later")],
            heard.Select(h => (h.What, h.Unit)));
        Assert.True(sdk.Interstitial.IsReady("fills"));
        Assert.False(sdk.Interstitial.IsReady("empty"));
        // Readiness belongs to a format and unit together: "later" was loaded as a rewarded ad, so
        // the interstitial format does not have it.
        Assert.False(sdk.Interstitial.IsReady("later"));
        Assert.True(sdk.Rewarded.IsReady("later"));
    }

    [Fact]
    public void A_rewarded_show_displays_pays_rewards_and_hides_in_order_with_exact_latencies()
    {
        Start();
        LoadReady(sdk.Rewarded, "r-1");
        var showFrame = run.Frame;

        sdk.Rewarded.Show("r-1", "get_free_boost");
        run.Step(11);

        // Order matters inside a frame too: revenue follows the display in frame +1, and the
        // reward comes before the hide in frame +11.
        Assert.Equal(
            [("displayed", showFrame + 1), ("revenue", showFrame + 1), ("reward:coinsx1", showFrame + 11), ("hidden", showFrame + 11)],
            heard.Select(h => (h.What, h.Frame)));
        Assert.All(heard, h => Assert.Equal("r-1", h.Unit));
        Assert.Equal(AdUnitStatus.Idle, sdk.GetStatus(AdFormatKind.Rewarded, "r-1"));
        Assert.Null(sdk.ShowingAdUnitId);
    }

    [Fact]
    public void Ad_info_carries_the_unit_network_placement_and_revenue_in_dollars()
    {
        Start();
        var script = sdk.Script.Unit("i-1");
        (script.NetworkName, script.Revenue, script.RevenuePrecision) = ("NetworkN", 0.0042, "exact");
        AdInfo? paid = null;
        // Hear keeps only the unit, so this test needs its own handler to get at the whole AdInfo.
        sdk.Interstitial.AdRevenuePaid += (_, info) => paid = info;
        LoadReady(sdk.Interstitial, "i-1");

        sdk.Interstitial.Show("i-1", "game_over");
        run.Step();

        Assert.Equal(("i-1", "INTER", "NetworkN", "game_over", 0.0042, "exact"), (paid!.AdUnitIdentifier, paid.AdFormat, paid.NetworkName, paid.Placement, paid.Revenue, paid.RevenuePrecision));
    }

    /// <summary>
    /// A display that fails earns no revenue and frees the screen, whereas an ad that never closes
    /// is displayed and paid but keeps its unit as the showing one.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.DisplayFails, new[] { "displayFailed:AdDisplayFailed" })]
    [InlineData(AdShowOutcome.NeverCloses, new[] { "displayed", "revenue" })]
    public void Scripted_shows_that_fail_or_never_close(AdShowOutcome outcome, string[] expected)
    {
        Start();
        sdk.Script.Unit("i-1").Show = outcome;
        LoadReady(sdk.Interstitial, "i-1");

        sdk.Interstitial.Show("i-1");
        run.Step(600);

        Assert.Equal(expected, heard.Select(h => h.What));
        Assert.Equal(outcome == AdShowOutcome.NeverCloses ? "i-1" : null, sdk.ShowingAdUnitId);
    }

    [Fact]
    public void A_scripted_show_raises_exactly_its_callbacks_in_due_order_and_frees_the_unit_with_the_last()
    {
        Start();
        LoadReady(sdk.Rewarded, "r-1");
        var showFrame = run.Frame;
        // One queue entry is the complete list of callbacks for one show, replacing the usual
        // display, revenue, reward and hide. Latencies count from the show, and the steps are
        // deliberately out of due order. A step can name its thread and even report another unit,
        // as "r-other" does.
        sdk.Script.Unit("r-1").NextShowCallbacks.Enqueue(
            [
                new AdCallbackStep(AdCallbackKind.Hidden, SdkLatency.Frames(4), SdkCallbackThread.Pool),
                new AdCallbackStep(AdCallbackKind.Displayed, SdkLatency.Frames(2), SdkCallbackThread.Main),
                new AdCallbackStep(AdCallbackKind.Displayed, SdkLatency.Frames(2), SdkCallbackThread.Sdk, "r-other"),
                new AdCallbackStep(AdCallbackKind.ReceivedReward, SdkLatency.Frames(3)),
                new AdCallbackStep(AdCallbackKind.DisplayFailed, SdkLatency.Frames(6)),
            ]);

        sdk.Rewarded.Show("r-1");
        // At frame +5 the hide of frame +4 has already been raised, yet the unit still counts as
        // showing because the display failure is due at +6. The last callback frees it, not the
        // hide.
        run.Step(5);
        Assert.Equal(AdUnitStatus.Showing, sdk.GetStatus(AdFormatKind.Rewarded, "r-1"));
        Assert.Equal("r-1", sdk.ShowingAdUnitId);
        run.Step();

        Assert.Equal(
            [
                ("displayed", "r-1", showFrame + 2),
                ("displayed", "r-other", showFrame + 2),
                ("reward:coinsx1", "r-1", showFrame + 3),
                ("hidden", "r-1", showFrame + 4),
                ("displayFailed:AdDisplayFailed", "r-1", showFrame + 6),
            ],
            heard.Select(h => (h.What, h.Unit, h.Frame)));
        Assert.Equal(run.Runtime.MainThreadId, heard[0].Thread);
        Assert.Equal(run.Runtime.SdkThreadId, heard[1].Thread);
        // A pool thread has no fixed id, so the check can only rule out the main thread and the
        // SDK thread.
        Assert.NotEqual(run.Runtime.MainThreadId, heard[3].Thread);
        Assert.NotEqual(run.Runtime.SdkThreadId, heard[3].Thread);
        Assert.Equal(AdUnitStatus.Idle, sdk.GetStatus(AdFormatKind.Rewarded, "r-1"));
        Assert.Null(sdk.ShowingAdUnitId);

        // The next show follows the unit's ordinary script again.
        LoadReady(sdk.Rewarded, "r-1");
        // The queue is empty by now and LoadReady has cleared the list, so the four entries below
        // come from this show alone.
        sdk.Rewarded.Show("r-1");
        run.Step(11);
        Assert.Equal(["displayed", "revenue", "reward:coinsx1", "hidden"], heard.Select(h => h.What));
    }

    [Fact]
    public void A_scripted_show_without_callbacks_frees_the_unit_in_the_next_frame_and_only_the_rewarded_format_rewards()
    {
        Start();
        LoadReady(sdk.Interstitial, "i-1");
        // Two shows are queued: the first raises nothing at all, the second tries to pay a reward
        // on a format that has none.
        sdk.Script.Unit("i-1").NextShowCallbacks.Enqueue([]);
        sdk.Script.Unit("i-1").NextShowCallbacks.Enqueue([new AdCallbackStep(AdCallbackKind.ReceivedReward, SdkLatency.NextFrame)]);

        sdk.Interstitial.Show("i-1");
        // Even a show without callbacks holds the screen until the next frame, so code that checks
        // right after Show sees an ad showing.
        Assert.Equal("i-1", sdk.ShowingAdUnitId);
        run.Step();
        Assert.Null(sdk.ShowingAdUnitId);
        LoadReady(sdk.Interstitial, "i-1");
        sdk.Interstitial.Show("i-1");
        run.Step();

        Assert.Empty(heard);
        Assert.Equal(AdUnitStatus.Idle, sdk.GetStatus(AdFormatKind.Interstitial, "i-1"));
        Assert.Contains(run.Log, l => l.Line == "[ads] Interstitial grants no reward: only the rewarded format does.");
    }

    [Fact]
    public void The_player_closes_an_ad_that_never_closes_by_itself()
    {
        Start();
        sdk.Script.Unit("r-1").Show = AdShowOutcome.NeverCloses;
        LoadReady(sdk.Rewarded, "r-1");
        // A loaded ad is not a showing one, so there is nothing to close yet and the call returns
        // false.
        Assert.False(sdk.CloseShowingAd());
        sdk.Rewarded.Show("r-1");
        run.Step(100);

        // Closing without the reward leaves no reward entry between revenue and hidden; the hide
        // arrives with the next step.
        Assert.True(sdk.CloseShowingAd(grantReward: false));
        run.Step();

        Assert.Equal(["displayed", "revenue", "hidden"], heard.Select(h => h.What));
        Assert.Null(sdk.ShowingAdUnitId);
    }

    [Fact]
    public void A_show_without_a_loaded_ad_or_over_another_ad_fails_with_its_reason()
    {
        Start();
        // The app-open ad must stay on screen for the second interstitial show to collide with it,
        // hence an ad that never closes.
        sdk.Script.Unit("a-1").Show = AdShowOutcome.NeverCloses;
        LoadReady(sdk.AppOpen, "a-1");
        // Both ads are loaded before any show, because LoadReady clears the list and would erase
        // the outcomes under test.
        LoadReady(sdk.Interstitial, "i-1");

        sdk.Interstitial.Show("not-loaded");
        sdk.AppOpen.Show("a-1");
        run.Step();
        sdk.Interstitial.Show("i-1");
        run.Step();

        Assert.Equal(
            [("displayFailed:FullscreenAdNotReady", "not-loaded"), ("displayed", "a-1"), ("revenue", "a-1"), ("displayFailed:FullscreenAdAlreadyShowing", "i-1")],
            heard.Select(h => (h.What, h.Unit)));
        // A show refused because another ad is on screen does not use up the loaded ad, so the
        // unit can be shown later without a new load.
        Assert.True(sdk.Interstitial.IsReady("i-1"));
    }

    [Fact]
    public void Scripted_main_thread_callbacks_run_on_the_main_thread()
    {
        sdk.Script.CallbackThread = SdkCallbackThread.Main;
        Start();

        sdk.Interstitial.Load("i-1");
        run.Step(5);

        // The test's own thread acts as the main thread, so the callback must have run on the very
        // thread that called Step.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(heard).Thread);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_arguments_and_the_key_masked()
    {
        Start();
        sdk.SetHasUserConsent(true);
        sdk.Interstitial.Load("i-1");
        sdk.Interstitial.IsReady("i-1");
        sdk.Rewarded.Show("r-9", "main_menu", "custom");

        // The kind filter leaves out callback entries such as the initialised notification.
        // Cutting each text at "ads." removes what precedes the call, so the comparison covers
        // just the name and arguments. The show of "r-9" is listed although that unit was never
        // loaded.
        var calls = run.Runtime.Calls.Snapshot().Where(e => e.Kind == SdkEntryKind.Call).Select(e => e.ToString()[e.ToString().IndexOf("ads.", StringComparison.Ordinal)..]);

        Assert.Equal(
            [
                "ads.SetSdkKey(sdkKey=****cdef)",
                "ads.InitializeSdk()",
                "ads.SetHasUserConsent(hasUserConsent=true)",
                "ads.Interstitial.Load(adUnitId=\"i-1\")",
                "ads.Interstitial.IsReady(adUnitId=\"i-1\")",
                "ads.Rewarded.Show(adUnitId=\"r-9\", placement=\"main_menu\", customData=\"custom\")",
            ],
            calls);
        Assert.True(sdk.HasUserConsent);
    }

    /// <summary>
    /// Leaves the SDK initialised and the frame counter advanced. Tests that change how the start
    /// behaves, such as its callback thread, must set the script before calling this.
    /// </summary>
    private void Start()
    {
        sdk.SetSdkKey(SdkKey);
        sdk.InitializeSdk();
        run.StepUntil(() => sdk.IsInitialized, "the SDK's start");
    }

    /// <summary>
    /// Loads a unit and steps until it is ready, then drops everything heard so far, including
    /// entries of other units. Call it before the actions whose callbacks a test asserts on.
    /// </summary>
    private void LoadReady(IFullscreenAdFormat format, string unit)
    {
        format.Load(unit);
        run.StepUntil(() => format.IsReady(unit), unit + " to load");
        lock (heardGate)
        {
            heard.Clear();
        }
    }

    /// <summary>
    /// Clicks are heard as well although no test expects one: an unexpected click would then break
    /// the exact list comparisons.
    /// </summary>
    private void Listen(IFullscreenAdFormat format)
    {
        format.AdLoaded += (unit, _) => Hear("loaded", unit);
        format.AdLoadFailed += (unit, error) => Hear("loadFailed:" + error.Code, unit);
        format.AdDisplayed += (unit, _) => Hear("displayed", unit);
        format.AdClicked += (unit, _) => Hear("clicked", unit);
        format.AdHidden += (unit, _) => Hear("hidden", unit);
        format.AdDisplayFailed += (unit, error, _) => Hear("displayFailed:" + error.Code, unit);
        format.AdRevenuePaid += (unit, _) => Hear("revenue", unit);
    }

    /// <summary>
    /// Runs on the thread that raised the callback, so the frame and thread id must be taken here
    /// and not when the test asserts.
    /// </summary>
    private void Hear(string what, string unit)
    {
        lock (heardGate)
        {
            heard.Add(new Heard(what, unit, run.Runtime.Frame, Environment.CurrentManagedThreadId));
        }
    }

    private sealed record Heard(string What, string Unit, long Frame, int Thread);
}
