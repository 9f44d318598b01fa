namespace Platform.Sdk.RemoteConfig;

/// <summary>The outcome of the latest fetch, as the remote-configuration service records it.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has ended yet in this run.</summary>
    NoFetchYet = 0,

    /// <summary>The latest fetch brought values (they still need activating).</summary>
    Success = 1,

    /// <summary>The latest fetch failed; <see cref="RemoteConfigInfo.LastFetchFailureReason"/> says why.</summary>
    Failure = 2,

    /// <summary>A fetch is still out.</summary>
    Pending = 3,
}
