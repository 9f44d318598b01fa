namespace Platform.Sdk.RemoteConfig;

/// <summary>How a scripted fetch ends.</summary>
public enum FetchOutcome
{
    /// <summary>Values arrive: status success, task completed.</summary>
    Succeeds = 0,

    /// <summary>The service fails: status failure (error), task faulted.</summary>
    Fails = 1,

    /// <summary>The service throttles: status failure (throttled) with a throttle end, task faulted.</summary>
    Throttled = 2,

    /// <summary>The service reports the fetch still pending: task completed, status pending.</summary>
    StaysPending = 3,

    /// <summary>The task never ends and the status stays pending.</summary>
    NeverCompletes = 4,
}
