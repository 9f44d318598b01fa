using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Surface properties of a collider. Colliders read their material at every physics step, so a
/// change takes effect at the next step. Without a material a collider uses 0.6 friction, no bounce.
/// </summary>
public sealed class PhysicsMaterial : EngineObject
{
    public PhysicsMaterial(string name = "PhysicsMaterial")
        : base(name)
    {
    }

    /// <summary>Friction while sliding (0 ice .. 1 and above rubber).</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction while resting.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Share of the closing speed kept after a bounce, 0..1.</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterialCombine FrictionCombine { get; set; }

    public PhysicsMaterialCombine BounceCombine { get; set; }
}
