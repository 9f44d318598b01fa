namespace Platform.Sdk.GameServices;

/// <summary>One player's best score on a leaderboard.</summary>
/// <param name="Rank">Position, from 1 for the highest score.</param>
/// <param name="PlayerId">The player's id on the service.</param>
/// <param name="PlayerName">The player's name.</param>
/// <param name="Score">The best score reported.</param>
/// <param name="TimeUtc">When that score was reported (UTC).</param>
public sealed record LeaderboardEntry(int Rank, string PlayerId, string PlayerName, long Score, DateTime TimeUtc);
