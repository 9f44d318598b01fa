namespace Platform.Rendering;

/// <summary>What stopping a particle system does with the particles alive.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting; the particles alive live out their lifetime.</summary>
    StopEmitting = 0,

    /// <summary>Stop emitting and remove every particle at once.</summary>
    StopEmittingAndClear = 1,
}
