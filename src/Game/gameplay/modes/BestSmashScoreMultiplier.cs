using Platform.Mathematics;

namespace Quarvel.GameModes;

/// <summary>Earned by any hit: up to 0.3 for a best hit of 15 or more.</summary>
public sealed class BestSmashScoreMultiplier : ScoreMultiplier
{
    private const float maxMultiplier = 0.3f;
    private const float maxSmashDamage = 15.0f;

    /// <inheritdoc/>
    public override bool GetPassed() => Result.HighestSmashDamage > 0f;

    /// <inheritdoc/>
    public override float GetMultiplier() => Mathf.Clamp(Result.HighestSmashDamage / maxSmashDamage, 0f, 1f) * maxMultiplier;

    /// <summary>"Best smash bonus".</summary>
    public override string ToString() => "Best smash bonus";
}
