namespace Quarvel.GameModes;

/// <summary>One bonus of an endless wave: whether the wave earned it and what it adds to the wave's factor. Its text form is its display name.</summary>
public abstract class ScoreMultiplier
{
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

    /// <summary>Whether the wave earned the bonus.</summary>
    public abstract bool GetPassed();

    /// <summary>What the bonus adds to the wave's factor.</summary>
    public abstract float GetMultiplier();
}
