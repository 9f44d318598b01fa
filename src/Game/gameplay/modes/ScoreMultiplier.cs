namespace Quarvel.GameModes;

/// <summary>One bonus of an endless wave: whether the wave earned it and what it adds to the wave's factor. Its text form is its display name.</summary>
public abstract class ScoreMultiplier
{
    private const float MaxBonus = 1e9f;

    /// <summary>The wave it judges.</summary>
    public EndlessWaveResult Result { get; set; }

    /// <summary>Whether the wave earned the bonus (<see cref="GetPassed"/>).</summary>
    public bool Passed => GetPassed();

    /// <summary>1 plus the bonuses of the multipliers that passed, in list order.</summary>
    public static float GetCombinedMultiplier(IReadOnlyList<ScoreMultiplier> scoreMultipliers)
    {
        ArgumentNullException.ThrowIfNull(scoreMultipliers);
        var combined = 1f;
        for (var i = 0; i < scoreMultipliers.Count; i++)
        {
            var multiplier = scoreMultipliers[i];
            if (multiplier is not null && multiplier.GetPassed())
            {
                combined += multiplier.GetMultiplier();
            }
        }

        return combined;
    }

    /// <summary>
    /// The points the multipliers that passed add to a wave of <paramref name="waveScore"/> points: the wave's
    /// score times the sum of their bonuses, rounded up once. The mode pays exactly this and the wave result
    /// menu shows exactly this. Each bonus counts at single precision's seven significant digits, so an
    /// authored 0.1 adds a tenth and not the float's 0.100000001 (which would round 7 points up to 8).
    /// </summary>
    public static int GetBonusScore(IReadOnlyList<ScoreMultiplier> scoreMultipliers, int waveScore)
    {
        ArgumentNullException.ThrowIfNull(scoreMultipliers);
        return GetBonusScore(scoreMultipliers, scoreMultipliers.Count, waveScore);
    }

    /// <summary>The bonus of the first <paramref name="count"/> multipliers only (see <see cref="GetBonusScore(IReadOnlyList{ScoreMultiplier}, int)"/>), as the wave result menu adds its lines.</summary>
    public static int GetBonusScore(IReadOnlyList<ScoreMultiplier> scoreMultipliers, int count, int waveScore)
    {
        ArgumentNullException.ThrowIfNull(scoreMultipliers);
        var bonus = 0m;
        var last = Math.Min(count, scoreMultipliers.Count);
        for (var i = 0; i < last; i++)
        {
            var multiplier = scoreMultipliers[i];
            if (multiplier is null || !multiplier.GetPassed())
            {
                continue;
            }

            // A bonus that is no number adds nothing; the clamp keeps the conversion and the product in range.
            var value = multiplier.GetMultiplier();
            if (float.IsFinite(value))
            {
                bonus += (decimal)Math.Clamp(value, -MaxBonus, MaxBonus);
            }
        }

        var points = Math.Ceiling(bonus * waveScore);
        return points >= int.MaxValue ? int.MaxValue : points <= int.MinValue ? int.MinValue : (int)points;
    }

    /// <summary>Whether the wave earned the bonus.</summary>
    public abstract bool GetPassed();

    /// <summary>What the bonus adds to the wave's factor.</summary>
    public abstract float GetMultiplier();
}
