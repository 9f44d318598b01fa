namespace Platform.Sdk.RemoteConfig;

/// <summary>Why the latest fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure (the latest fetch did not fail).</summary>
    Invalid = 0,

    /// <summary>Too many fetches: the service refuses until <see cref="RemoteConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled = 1,

    /// <summary>The service or the network failed, or the values could not be read.</summary>
    Error = 2,
}
