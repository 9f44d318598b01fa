namespace Platform.Sdk.RemoteConfig;

/// <summary>What one fetch of the remote-configuration stand-in does.</summary>
public sealed class FetchScript
{
    /// <summary>How the fetch ends. Default: it succeeds.</summary>
    public FetchOutcome Outcome { get; set; } = FetchOutcome.Succeeds;

    /// <summary>From the fetch to the end of its task. Default: 0.5 s.</summary>
    public SdkLatency Latency { get; set; } = SdkLatency.Seconds(0.5);

    /// <summary>
    /// The values a successful fetch brings. When null, they come from the script's values file, or
    /// else from <see cref="RemoteConfigScript.RemoteValues"/>.
    /// </summary>
    public IReadOnlyDictionary<string, string>? Values { get; set; }

    /// <summary>The reason given by a failed fetch.</summary>
    public string FailureMessage { get; set; } = "The remote-configuration service could not be reached.";

    /// <summary>For a throttled fetch: seconds from its end until fetching is allowed again. Default: 3600.</summary>
    public double ThrottleSeconds { get; set; } = 3600;

    /// <summary>When set, the task ends this way whatever the outcome (the status still follows the outcome).</summary>
    public FetchTaskState? TaskState { get; set; }

    /// <summary>A fetch that brings <paramref name="values"/> (or the script's values when null).</summary>
    public static FetchScript Succeeds(IReadOnlyDictionary<string, string>? values = null, SdkLatency? latency = null) =>
        new() { Outcome = FetchOutcome.Succeeds, Values = values, Latency = latency ?? SdkLatency.Seconds(0.5) };

    /// <summary>A fetch that fails with <paramref name="message"/>.</summary>
    public static FetchScript Fails(string message, SdkLatency? latency = null) =>
        new() { Outcome = FetchOutcome.Fails, FailureMessage = message, Latency = latency ?? SdkLatency.Seconds(0.5) };

    /// <summary>A fetch refused for <paramref name="seconds"/> by throttling.</summary>
    public static FetchScript Throttled(double seconds, SdkLatency? latency = null) =>
        new() { Outcome = FetchOutcome.Throttled, ThrottleSeconds = seconds, Latency = latency ?? SdkLatency.Seconds(0.5) };

    /// <summary>A fetch whose task ends while the service still reports it pending.</summary>
    public static FetchScript StaysPending(SdkLatency? latency = null) =>
        new() { Outcome = FetchOutcome.StaysPending, Latency = latency ?? SdkLatency.Seconds(0.5) };

    /// <summary>A fetch whose task never ends.</summary>
    public static FetchScript NeverCompletes() => new() { Outcome = FetchOutcome.NeverCompletes };
}
