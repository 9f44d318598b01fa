namespace Quarvel.Cinematics.Actions;

/// <summary>What a <see cref="ParticleSystemAction"/> does to its systems.</summary>
public enum ParticleSystemFunction
{
    Play = 0,
    Stop = 1,
}
