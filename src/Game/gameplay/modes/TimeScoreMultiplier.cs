using Platform.Mathematics;

namespace Quarvel.GameModes;

/// <summary>Earned by a wave shorter than two minutes: the share of the two minutes left.</summary>
public sealed class TimeScoreMultiplier : ScoreMultiplier
{
    private const float maxMultiplier = 1.0f;
    private const float maxTime = 120.0f;

    /// <inheritdoc/>
    public override bool GetPassed() => Result.ElapsedTime < maxTime;

    /// <inheritdoc/>
    public override float GetMultiplier() => Mathf.Clamp((maxTime - Result.ElapsedTime) / maxTime, 0f, 1f) * maxMultiplier;

    /// <summary>"Time bonus".</summary>
    public override string ToString() => "Time bonus";
}
