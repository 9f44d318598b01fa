using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>One live particle: where it is and where it goes (world units), how old it is and how long it lives (seconds), its size and colour.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color)
{
    /// <summary>The seconds left before the particle dies.</summary>
    public float RemainingLifetime => Lifetime - Age;
}
