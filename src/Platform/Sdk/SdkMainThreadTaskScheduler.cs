namespace Platform.Sdk;

/// <summary>
/// Runs tasks from the runtime's main-thread queue, never inline: a continuation scheduled here runs at
/// the start of a later <see cref="SdkRuntime.Pump"/>, like an engine's "continue on the main thread".
/// </summary>
internal sealed class SdkMainThreadTaskScheduler(SdkRuntime runtime) : TaskScheduler
{
    public override int MaximumConcurrencyLevel => 1;

    protected override void QueueTask(Task task)
    {
        if (!runtime.TryPostToMainThread(() => TryExecuteTask(task)))
        {
            // The task machinery must not see an exception here; the run is over anyway.
            runtime.Log(SdkLogLevel.Warning, "sdk", "A main-thread continuation was dropped: the runtime is disposed.");
        }
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => [];
}
