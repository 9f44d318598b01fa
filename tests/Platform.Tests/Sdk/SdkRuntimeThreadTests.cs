/*
 * Checks which thread SdkRuntime runs each callback on, when a pump waits for the other threads,
 * and what the call record keeps. By default a pump is deterministic: it returns after its
 * callbacks on the SDK and pool threads have finished, which lets tests read plain locals those
 * callbacks wrote. A free-running pump hands SDK-thread callbacks over and goes on, so its test
 * needs events to synchronize. Calls and callbacks land in Runtime.Calls, stamped with thread,
 * frame and time, and are read by Snapshot or WriteTo.
 */
using Platform.Sdk;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

public sealed class SdkRuntimeThreadTests
{
    [Theory]
    [InlineData(SdkCallbackThread.Main, SdkThreadKind.Main)]
    [InlineData(SdkCallbackThread.Sdk, SdkThreadKind.Sdk)]
    [InlineData(SdkCallbackThread.Pool, SdkThreadKind.Other)]
    public void A_delivery_runs_on_the_thread_it_was_scheduled_for(SdkCallbackThread thread, SdkThreadKind kind)
    {
        using var run = new SdkTestRun();
        var ranOn = -1;
        var isPoolThread = false;
        run.Runtime.Schedule("test", SdkLatency.NextFrame, thread, () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            isPoolThread = Thread.CurrentThread.IsThreadPoolThread;
            run.Runtime.RecordCallback("test", "ran");
        });

        run.Step();

        // Single also shows that scheduling adds no entry of its own: the only one comes from
        // RecordCallback inside the delivery.
        Assert.Equal(kind, run.Runtime.Calls.Snapshot().Single().Thread);

        // The test runner's own thread may be a pool thread too: only the pool row is asked.
        Assert.True(thread != SdkCallbackThread.Pool || isPoolThread);
        // Compares two truths, so it checks both ways: the Main row must match the main thread's
        // id and the other rows must not. The next line does the same for the SDK thread.
        Assert.Equal(thread == SdkCallbackThread.Main, ranOn == run.Runtime.MainThreadId);
        Assert.Equal(thread == SdkCallbackThread.Sdk, ranOn == run.Runtime.SdkThreadId);
    }

    [Theory]
    [InlineData(SdkCallbackThread.Sdk)]
    [InlineData(SdkCallbackThread.Pool)]
    public void A_deterministic_pump_returns_only_after_its_other_thread_callbacks_have_run_in_order(SdkCallbackThread thread)
    {
        using var run = new SdkTestRun();
        var order = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            // A for loop has one variable for all its rounds; without this copy each callback
            // would add 50, the value after the loop.
            var n = i;
            // List is not thread-safe, so the 50 adds rely on the callbacks running one at a time
            // and ending before Step returns.
            run.Runtime.Schedule("count", SdkLatency.NextFrame, thread, () => order.Add(n));
        }

        run.Step();

        Assert.Equal(Enumerable.Range(0, 50), order);
    }

    [Fact]
    public void A_free_running_pump_hands_sdk_thread_callbacks_over_without_waiting()
    {
        using var run = new SdkTestRun(isFreeRunning: true);
        using var release = new ManualResetEventSlim(false);
        using var done = new ManualResetEventSlim(false);
        run.Runtime.Schedule("blocked", SdkLatency.NextFrame, SdkCallbackThread.Sdk, () =>
        {
            release.Wait();
            done.Set();
        });

        // Would block for ever if the pump waited for the callback.
        run.Step();
        // Cannot race: the callback sets this only after release, which is still unset.
        Assert.False(done.IsSet);

        release.Set();
        // The limit turns a lost callback into a failure instead of a hang. Waiting also keeps
        // both events from being disposed before the callback has used them.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Pump_must_run_on_the_thread_that_made_the_runtime()
    {
        using var run = new SdkTestRun();
        Exception? error = null;
        // The exception is caught on the new thread, since one left unhandled there would end the
        // test process. Join then makes sure the result is in place before it is read.
        var other = new Thread(() => error = Record.Exception(() => run.Runtime.Pump(1, 1)));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Calls_record_the_thread_frame_and_time_of_the_latest_pump()
    {
        using var run = new SdkTestRun();
        // Six frames at 60 a second make 0.1 s, the time expected on the call. The call is made
        // between pumps, so it takes the stamp of the last one, frame 6; the callback runs during
        // the next, frame 7.
        run.Step(6);
        run.Runtime.RecordCall("ads", "Load", SdkArgument.Text("adUnitId", "i-1"));
        run.Runtime.Schedule("cb", SdkLatency.NextFrame, SdkCallbackThread.Sdk, () => run.Runtime.RecordCallback("ads", "OnAdLoaded"));
        run.Step();

        var entries = run.Runtime.Calls.Snapshot();

        Assert.Collection(
            entries,
            call =>
            {
                Assert.Equal((SdkEntryKind.Call, SdkThreadKind.Main, 6L, 0.1), (call.Kind, call.Thread, call.Frame, call.RealTime));
                Assert.Equal("\"i-1\"", call.Argument("adUnitId"));
            },
            callback => Assert.Equal((SdkEntryKind.Callback, SdkThreadKind.Sdk, 7L), (callback.Kind, callback.Thread, callback.Frame)));
    }

    [Fact]
    public void The_record_prints_incrementally_one_line_per_entry()
    {
        using var run = new SdkTestRun();
        run.Runtime.RecordCall("ads", "SetHasUserConsent", SdkArgument.Flag("hasUserConsent", true));
        using var first = new StringWriter();
        // WriteTo returns the position after the last entry written. Handing it to the second
        // write makes that one start at the new entry, and with two entries recorded it returns 2.
        var next = run.Runtime.Calls.WriteTo(first);
        run.Runtime.RecordCall("browser", "OpenUrl", SdkArgument.Text("url", "https://example.com/"));
        using var second = new StringWriter();
        var end = run.Runtime.Calls.WriteTo(second, next);

        Assert.Equal("f 0  t 0.000  main  -> ads.SetHasUserConsent(hasUserConsent=true)" + Environment.NewLine, first.ToString());
        Assert.Contains("browser.OpenUrl(url=\"https://example.com/\")", second.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("SetHasUserConsent", second.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, end);
    }
}
