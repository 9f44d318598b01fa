/*
 * Pins on which thread and in which frame the code after an SDK task goes on. Tasks are tied to
 * the runtime with Own and completed by a scheduled callback; ContinueWithOnMainThread then queues
 * the continuation for a pump, which run.Step performs. The last test takes the await route
 * instead, through the runtime's SynchronizationContext.
 */
using Platform.Sdk;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

public sealed class SdkTaskExtensionsTests : IDisposable
{
    private readonly SdkTestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_task_completed_on_the_sdk_thread_continues_on_the_main_thread_in_the_next_pump()
    {
        var source = new TaskCompletionSource<int>();
        var task = run.Runtime.Own(source.Task);
        int? continuedOn = null;
        long continuedAt = -1;
        int seen = 0;
        task.ContinueWithOnMainThread(t =>
        {
            continuedOn = Environment.CurrentManagedThreadId;
            continuedAt = run.Runtime.Frame;
            seen = t.Result;
        });
        run.Runtime.Schedule("complete", SdkLatency.Frames(2), SdkCallbackThread.Sdk, () => source.SetResult(42));

        // The result is set in frame 2 on the SDK thread, so the continuation has to wait for the
        // pump of frame 3.
        run.Step(2);
        Assert.Null(continuedOn);
        run.Step();

        Assert.Equal(run.Runtime.MainThreadId, continuedOn);
        Assert.Equal(3, continuedAt);
        Assert.Equal(42, seen);
    }

    [Fact]
    public void Continuations_chain_and_see_faults_and_cancellation()
    {
        var faulted = new TaskCompletionSource<bool>();
        var cancelled = new TaskCompletionSource<bool>();
        var states = new List<string>();
        run.Runtime.Own(faulted.Task).ContinueWithOnMainThread(t => t.IsFaulted ? "faulted" : "other")
            .ContinueWithOnMainThread(t => states.Add(t.Result));
        run.Runtime.Own(cancelled.Task).ContinueWithOnMainThread(t => states.Add(t.IsCanceled ? "cancelled" : "other"));
        run.Runtime.Schedule("end", SdkLatency.NextFrame, SdkCallbackThread.Sdk, () =>
        {
            faulted.SetException(new InvalidOperationException("no network"));
            cancelled.SetCanceled();
        });

        run.Step(3);

        // The cancelled task needs one continuation and the faulted one two, so "cancelled" comes
        // first although the fault was set first.
        Assert.Equal(["cancelled", "faulted"], states);
    }

    [Fact]
    public void A_task_from_elsewhere_has_no_main_thread_to_continue_on()
    {
        var error = Assert.Throws<InvalidOperationException>(ContinueForeignTask);

        Assert.Contains("not made by an SDK stand-in", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Awaiting_on_the_main_thread_context_resumes_in_a_later_pump()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(run.Runtime.MainThreadContext);
        try
        {
            var resumedAt = -1L;
            var pending = ResumeAfterYield(() => resumedAt = run.Runtime.Frame);
            Assert.Equal(-1, resumedAt);

            run.Step();

            Assert.Equal(1, resumedAt);
            // The pump has already finished the task, so this goes on at once and only surfaces an
            // exception from it.
            await pending;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Returns void, so that Assert.Throws gets a plain action and the exception has to come from
    /// the call itself, not from a returned task.
    /// </summary>
    private static void ContinueForeignTask() => Task.CompletedTask.ContinueWithOnMainThread(_ => { });

    private static async Task ResumeAfterYield(Action after)
    {
        await Task.Yield();
        after();
    }
}
