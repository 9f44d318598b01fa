namespace Platform.Sdk;

/// <summary>
/// A synchronisation context whose posts run on the main thread, at the start of the runtime's next
/// <see cref="SdkRuntime.Pump"/>.
/// </summary>
public sealed class SdkMainThreadContext : SynchronizationContext
{
    internal SdkMainThreadContext(SdkRuntime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>The runtime whose main-thread queue this context posts to.</summary>
    public SdkRuntime Runtime { get; }

    /// <inheritdoc/>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Runtime.PostToMainThread(() => d(state));
    }

    /// <summary>
    /// Runs at once when called on the main thread. From another thread it is refused: the main thread
    /// may be waiting in the pump for that very thread.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!Runtime.IsOnMainThread)
        {
            throw new NotSupportedException("Send to the main thread from another thread could deadlock with the pump; use Post.");
        }

        d(state);
    }

    /// <inheritdoc/>
    public override SynchronizationContext CreateCopy() => this;
}
