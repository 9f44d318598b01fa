namespace Platform.Sdk.RemoteConfig;

/// <summary>How a fetch task ends, when a script overrides the outcome's usual one.</summary>
public enum FetchTaskState
{
    /// <summary>Completed normally.</summary>
    Completed = 0,

    /// <summary>Faulted with a <see cref="RemoteConfigFetchException"/>.</summary>
    Faulted = 1,

    /// <summary>Cancelled.</summary>
    Cancelled = 2,
}
