namespace Play;

/// <summary>
/// How one headless match went: whether it ended within its limit, the game seconds from GO to its end (or to
/// the limit), the winner and the player's place (0 when it did not end), the dollars paid to the profile, and
/// why the player lost ("-" when they did not), and the error that stopped the match, if one did.
/// </summary>
public sealed record MatchResult(int Seed, bool Ended, double SecondsToEnd, string? Winner, int Place, int MoneyPaid, string Cause, string? Error = null);
