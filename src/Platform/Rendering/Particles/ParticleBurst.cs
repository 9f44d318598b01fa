namespace Platform.Rendering;

/// <summary>
/// A burst of a particle system: <see cref="Count"/> particles at <see cref="Time"/> seconds into each run of
/// the system's duration, repeated <see cref="Cycles"/> times <see cref="RepeatInterval"/> seconds apart.
/// </summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }

    public int Count { get; set; } = 30;

    public int Cycles { get; set; } = 1;

    public float RepeatInterval { get; set; } = 0.01f;
}
