namespace UlvaneEngine.RemoteConfig;

/// <summary>The outcome of the remote configuration's fetch, as its fetch notification reports it.</summary>
public enum FetchStatus
{
    /// <summary>No outcome yet; never reported.</summary>
    None = 0,

    /// <summary>The service says the fetch is still pending.</summary>
    Pending = 1,

    /// <summary>Values were fetched and are now the active ones.</summary>
    Fetched = 2,

    /// <summary>The fetch failed (no network, a service error, throttling, no answer in time); the values at hand stay active.</summary>
    Failed = 3,
}
