namespace Platform.Sdk.RemoteConfig;

/// <summary>What the service knows about its fetches.</summary>
/// <param name="LastFetchStatus">The outcome of the latest fetch.</param>
/// <param name="LastFetchFailureReason">Why it failed, when it did; else <see cref="FetchFailureReason.Invalid"/>.</param>
/// <param name="ThrottledEndTime">When fetching is allowed again (UTC), after a throttled fetch; the Unix epoch otherwise.</param>
/// <param name="FetchTime">When the latest successful fetch ended (UTC); the Unix epoch before one.</param>
public sealed record RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
