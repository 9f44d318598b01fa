namespace Quarvel.GameModes;

/// <summary>One wave of the endless mode as the score bonuses see it; a value, copied when passed.</summary>
public struct EndlessWaveResult
{
    /// <summary>The player's health over its maximum at the wave's end, 0..1.</summary>
    public float HealthLeftNormalized;

    /// <summary>The wave number, from 1.</summary>
    public int WaveReached;

    /// <summary>Points scored in the wave, before the bonuses.</summary>
    public int Score;

    /// <summary>Seconds of scaled time from the end of the spawn cutscene.</summary>
    public float ElapsedTime;

    /// <summary>The largest single hit the player dealt in the wave.</summary>
    public float HighestSmashDamage;
}
