/*
 * Pins down when and in what order an SdkRuntime delivers work, and how it fails. Tests put
 * callbacks in through Schedule, with a latency and a thread, or PostToMainThread; nothing runs
 * until a pump moves frame and time forward. Most tests pump through the SdkTestRun, whose steps
 * last a sixtieth of a second, while some call Pump directly to choose the time and frame
 * themselves. Results come back through captured locals, the delivery handles, or the runtime's
 * Faults and the run's Log.
 */
using Platform.Sdk;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

public sealed class SdkRuntimeSchedulingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so each starts at frame 0 with an
    /// empty queue and log.
    /// </summary>
    private readonly SdkTestRun run = new();

    private SdkRuntime Runtime => run.Runtime;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Zero latency at frame 0 still gives frame 1, because delivery needs a pump and the next one
    /// is frame 1; that is why latencies 0 and 1 share a result. From frame 5, a latency of 3 gives
    /// 5 + 3 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(5, 3, 8)]
    public void A_latency_in_frames_counts_from_the_last_pumped_frame(long startFrame, long latency, long expectedFrame)
    {
        run.Step(startFrame);
        // No frame is negative, so -1 means not yet delivered.
        long deliveredAt = -1;
        Runtime.Schedule("test", SdkLatency.Frames(latency), SdkCallbackThread.Main, () => deliveredAt = Runtime.Frame);

        run.StepUntil(() => deliveredAt >= 0, "the delivery");

        Assert.Equal(expectedFrame, deliveredAt);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s falls exactly on frame 30, while 0.51 s is 30.6 frames and so
    /// rounds up to 31: a delivery may be late by part of a frame but not early.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(0.51, 31)]
    [InlineData(2.0, 120)]
    public void A_latency_in_seconds_is_due_at_the_first_frame_whose_real_time_reaches_it(double seconds, long expectedFrame)
    {
        long deliveredAt = -1;
        Runtime.Schedule("test", SdkLatency.Seconds(seconds), SdkCallbackThread.Main, () => deliveredAt = Runtime.Frame);

        run.StepUntil(() => deliveredAt >= 0, "the delivery");

        Assert.Equal(expectedFrame, deliveredAt);
    }

    [Fact]
    public void Deliveries_due_in_one_pump_run_in_due_order_with_ties_by_scheduling_order()
    {
        var order = new List<string>();
        // Scheduled first yet due fourth, at 0.125 s, so running in scheduling order would fail
        // the test. Latencies in seconds and in frames have to be merged on one time line.
        Runtime.Schedule("late", SdkLatency.Seconds(0.125), SdkCallbackThread.Main, () => order.Add("late"));
        // Ties with "frame 2 b" but is meant for the other thread: scheduling order has to hold
        // across threads too.
        Runtime.Schedule("frame 2 a", SdkLatency.Frames(2), SdkCallbackThread.Sdk, () => order.Add("frame 2 a"));
        Runtime.Schedule("early", SdkLatency.Seconds(0.01), SdkCallbackThread.Main, () => order.Add("early"));
        Runtime.Schedule("frame 2 b", SdkLatency.Frames(2), SdkCallbackThread.Main, () => order.Add("frame 2 b"));
        Runtime.Schedule("frame 9", SdkLatency.Frames(9), SdkCallbackThread.Sdk, () => order.Add("frame 9"));

        // One pump over ten frames: frame 2 falls at 0.05 s, frame 9 at 0.225 s of the 0.25 s covered.
        Runtime.Pump(0.25, 10);

        Assert.Equal(["early", "frame 2 a", "frame 2 b", "late", "frame 9"], order);
    }

    [Fact]
    public void Work_scheduled_while_a_pump_runs_waits_for_the_next_pump_even_without_latency()
    {
        var frames = new List<long>();
        Runtime.Schedule("first", SdkLatency.Frames(0), SdkCallbackThread.Main, () =>
        {
            frames.Add(Runtime.Frame);
            // Already due when scheduled, yet it must wait for frame 2; otherwise a callback that
            // reschedules itself without latency could keep one pump going for ever.
            Runtime.Schedule("second", SdkLatency.Frames(0), SdkCallbackThread.Sdk, () => frames.Add(Runtime.Frame));
            Runtime.PostToMainThread(() => frames.Add(Runtime.Frame));
        });

        // The third step would expose anything delivered twice or a frame late.
        run.Step(3);

        Assert.Equal([1L, 2L, 2L], frames);
    }

    [Fact]
    public void Main_thread_queue_runs_at_the_start_of_the_next_pump_before_due_callbacks()
    {
        var order = new List<string>();
        Runtime.Schedule("due", SdkLatency.Frames(1), SdkCallbackThread.Main, () => order.Add("due"));
        Runtime.PostToMainThread(() => order.Add("queued"));
        // Posting from the main thread itself must not run the action on the spot.
        Assert.Empty(order);

        run.Step();

        Assert.Equal(["queued", "due"], order);
    }

    [Fact]
    public void A_cancelled_delivery_never_runs_and_its_handle_says_so()
    {
        var ran = false;
        var cancelled = Runtime.Schedule("cancelled", SdkLatency.Frames(1), SdkCallbackThread.Sdk, () => ran = true);
        var kept = Runtime.Schedule("kept", SdkLatency.Frames(1), SdkCallbackThread.Main, () => { });

        Assert.True(cancelled.Cancel());
        // Goes one frame beyond the due frame, so a delivery that was merely postponed would show.
        run.Step(2);

        Assert.False(ran);
        Assert.True(cancelled.IsCancelled);
        Assert.False(cancelled.HasRun);
        Assert.True(kept.HasRun);
        // Cancel returns true only while it can still prevent the run; after delivery it returns
        // false.
        Assert.False(kept.Cancel());
    }

    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Sdk)]
    public void A_callback_that_throws_is_logged_as_a_fault_and_the_others_still_run(SdkCallbackThread thread)
    {
        var after = false;
        Runtime.Schedule("ads.OnBroken", SdkLatency.Frames(1), thread, () => throw new InvalidOperationException("boom"));
        // Same frame and same thread as the throwing callback and scheduled after it, so it runs
        // only if the exception stops neither the pump nor that thread.
        Runtime.Schedule("after", SdkLatency.Frames(1), thread, () => after = true);

        run.Step();

        Assert.True(after);
        var fault = Assert.Single(Runtime.Faults);
        Assert.Equal("ads.OnBroken", fault.Description);
        Assert.Equal(thread == SdkCallbackThread.Main ? SdkThreadKind.Main : SdkThreadKind.Sdk, fault.Thread);
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains("ads.OnBroken", StringComparison.Ordinal) && l.Line.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Pump_refuses_time_or_frame_going_back()
    {
        // Sets the baseline of 1.0 s and frame 10. Each call below breaks one argument and moves
        // the other forward, so neither check can hide behind the other.
        Runtime.Pump(1.0, 10);

        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Pump(0.5, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Pump(1.5, 9));
        // NaN needs its own case: each ordering comparison with it is false, so a plain "less than
        // the last time" check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Pump(double.NaN, 12));
    }

    [Fact]
    public void Pump_refuses_to_run_from_inside_a_callback()
    {
        Runtime.Schedule("reentrant", SdkLatency.Frames(1), SdkCallbackThread.Main, () => Runtime.Pump(1, 5));

        run.Step();

        // The inner Pump throws inside a callback, so the exception ends up among the faults and
        // Step itself returns normally.
        Assert.IsType<InvalidOperationException>(Assert.Single(Runtime.Faults).Exception);
    }

    [Fact]
    public void A_disposed_runtime_drops_pending_work_and_refuses_new_work_clearly()
    {
        var ran = false;
        Runtime.Schedule("pending", SdkLatency.Frames(1), SdkCallbackThread.Sdk, () => ran = true);
        run.Step(0);

        Runtime.Dispose();

        Assert.True(Runtime.IsDisposed);
        Assert.Equal(0, Runtime.PendingCount);
        // Assert.Throws accepts only the exact type, so a plain InvalidOperationException, the
        // base class of ObjectDisposedException, would not pass here.
        var refusals = new Action[]
        {
            () => Runtime.Pump(1, 1),
            () => Runtime.Schedule("late", SdkLatency.NextFrame, SdkCallbackThread.Main, () => { }),
            () => Runtime.PostToMainThread(() => { }),
            () => Runtime.RecordCall("ads", "Load"),
        };
        foreach (var refusal in refusals)
        {
            var error = Assert.Throws<ObjectDisposedException>(refusal);
            Assert.Contains("disposed", error.Message, StringComparison.Ordinal);
        }

        Assert.False(ran);
    }
}
