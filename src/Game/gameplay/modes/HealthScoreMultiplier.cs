namespace Quarvel.GameModes;

/// <summary>Always earned: half the share of health the player kept.</summary>
public sealed class HealthScoreMultiplier : ScoreMultiplier
{
    private const float maxMultiplier = 0.5f;

    /// <inheritdoc/>
    public override bool GetPassed() => true;

    /// <inheritdoc/>
    public override float GetMultiplier() => Result.HealthLeftNormalized * maxMultiplier;

    /// <summary>"Health bonus".</summary>
    public override string ToString() => "Health bonus";
}
