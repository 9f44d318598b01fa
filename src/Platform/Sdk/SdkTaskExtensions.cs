namespace Platform.Sdk;

/// <summary>
/// "Continue on the main thread" for the tasks of SDK stand-ins: the continuation is queued to the
/// runtime's main-thread queue when the task ends (which may be on the SDK thread) and runs at the start
/// of the next <see cref="SdkRuntime.Pump"/>.
/// </summary>
/// <remarks>
/// The runtime is found from the task (stand-ins mark their tasks with <see cref="SdkRuntime.Own(Task)"/>),
/// else from the current <see cref="SdkMainThreadContext"/>. The returned task belongs to the same
/// runtime, so continuations chain.
/// </remarks>
public static class SdkTaskExtensions
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has ended (completed, faulted or cancelled).</summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var runtime = RuntimeOf(task);
        return runtime.Own(task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, runtime.MainThreadScheduler));
    }

    /// <inheritdoc cref="ContinueWithOnMainThread(Task, Action{Task})"/>
    public static Task<TResult> ContinueWithOnMainThread<TResult>(this Task task, Func<Task, TResult> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var runtime = RuntimeOf(task);
        return runtime.Own(task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, runtime.MainThreadScheduler));
    }

    /// <inheritdoc cref="ContinueWithOnMainThread(Task, Action{Task})"/>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var runtime = RuntimeOf(task);
        return runtime.Own(task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, runtime.MainThreadScheduler));
    }

    /// <inheritdoc cref="ContinueWithOnMainThread(Task, Action{Task})"/>
    public static Task<TResult> ContinueWithOnMainThread<T, TResult>(this Task<T> task, Func<Task<T>, TResult> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var runtime = RuntimeOf(task);
        return runtime.Own(task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, runtime.MainThreadScheduler));
    }

    private static SdkRuntime RuntimeOf(Task task) =>
        SdkRuntime.FindOwner(task)
        ?? (SynchronizationContext.Current as SdkMainThreadContext)?.Runtime
        ?? throw new InvalidOperationException("ContinueWithOnMainThread: this task was not made by an SDK stand-in and no SDK main-thread context is current, so there is no main thread to continue on.");
}
