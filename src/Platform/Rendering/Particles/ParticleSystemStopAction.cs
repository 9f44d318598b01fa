namespace Platform.Rendering;

/// <summary>What a particle system does to its object once it has ended by itself (duration over, no particle left).</summary>
public enum ParticleSystemStopAction
{
    None = 0,

    /// <summary>Deactivates the object.</summary>
    Disable = 1,

    /// <summary>Destroys the object (at the end of the frame): effects that remove themselves when played.</summary>
    Destroy = 2,
}
