namespace Platform.Sdk;

/// <summary>Settings of one <see cref="SdkRuntime"/>, fixed when it is created.</summary>
public sealed class SdkRuntimeOptions
{
    /// <summary>
    /// Where stand-ins write their warnings and errors (and a few information lines): the level and the
    /// line, which starts with the SDK's name in brackets. Calls are never concurrent (the runtime
    /// serialises them), but may come from the SDK thread. Never receives a secret in the clear.
    /// </summary>
    public Action<SdkLogLevel, string>? Log { get; init; }

    /// <summary>
    /// Real-time play: <see cref="SdkRuntime.Pump"/> hands SDK-thread callbacks over without waiting for
    /// them to finish. Off by default, so a run is deterministic.
    /// </summary>
    public bool IsFreeRunning { get; init; }

    /// <summary>
    /// The device's date and time (UTC) at real time 0; SDK records that carry a date (fetch time,
    /// throttle end, score time) are this plus the real time since start-up. Fixed by default, so runs
    /// repeat.
    /// </summary>
    public DateTime StartTimeUtc { get; init; } = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Longest time a deterministic pump waits for one SDK-thread callback before it gives up with an
    /// error naming it (a callback that never returns would otherwise hang the host).
    /// </summary>
    public TimeSpan SdkThreadWaitLimit { get; init; } = TimeSpan.FromSeconds(30);
}
