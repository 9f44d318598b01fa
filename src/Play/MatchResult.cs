using System.Globalization;
using Quarvel.GameModes;

namespace Play;

/// <summary>
/// How one headless match went: whether it ended within its limit, the game seconds from GO to its end (or to
/// the limit), the winner and the player's place (0 when it did not end or the player is not ranked), the
/// dollars paid to the profile, and why the player lost ("-" when they did not: the game's cause, or
/// "retired: " and why the built-in player retired it), and the error that stopped the match, if one did.
/// </summary>
public sealed record MatchResult(int Seed, bool Ended, double SecondsToEnd, string? Winner, int Place, int MoneyPaid, string Cause, string? Error = null)
{
    /// <summary>Why the built-in player retired the match from the pause menu (then <see cref="Cause"/> is "retired: " and this), or null.</summary>
    public string? RetireReason { get; init; }

    /// <summary>In the endless waves, the wave the player reached (the one lost counts); null in other matches.</summary>
    public int? WaveReached { get; init; }

    /// <summary>In the endless waves, the score; null in other matches.</summary>
    public int? Score { get; init; }

    /// <summary>How an endless run went: "wave 3 reached, score 2,150; the player's car was wrecked 95.2 s after GO".</summary>
    public string EndlessOutcome(int wave, double limit)
    {
        var after = string.Create(CultureInfo.InvariantCulture, $"{SecondsToEnd:0.0} s after GO");
        var how = !Ended ? string.Create(CultureInfo.InvariantCulture, $"the run was cut off {limit:0.##} s after GO, the player's car still going")
            : RetireReason is { } reason ? $"the built-in player retired {after} ({reason})"
            : Cause == nameof(GameOverCause.PlayerRearWheelsGone) ? $"the player's car lost both rear wheels {after}"
            : $"the player's car was wrecked {after}";
        return string.Create(CultureInfo.InvariantCulture, $"wave {wave} reached, score {Score ?? 0:N0}; {how}");
    }
}
