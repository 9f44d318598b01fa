namespace Quarvel.GameModes;

/// <summary>Always earned: a quarter for every wave after the first.</summary>
public sealed class WaveScoreMultiplier : ScoreMultiplier
{
    private const float multAddPerWave = 0.25f;

    /// <inheritdoc/>
    public override bool GetPassed() => true;

    /// <inheritdoc/>
    public override float GetMultiplier() => (Result.WaveReached - 1) * multAddPerWave;

    /// <summary>"Round bonus".</summary>
    public override string ToString() => "Round bonus";
}
