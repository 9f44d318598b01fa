using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One collider's geometry as the simulation sees it.</summary>
internal struct ShapeState
{
    public bool InUse;
    public ShapeKind Kind;

    /// <summary>Owning body; 0 for a static collider.</summary>
    public int Body;

    /// <summary>Pose relative to the body's origin (unscaled body frame); for static colliders the world pose.</summary>
    public Vector3 LocalPosition;

    public Quaternion LocalRotation;

    /// <summary>Box half sizes, metres, world scale applied.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere, capsule and wheel radius, metres, world scale applied.</summary>
    public float Radius;

    /// <summary>Capsule: half the length of its inner segment, metres.</summary>
    public float HalfHeight;

    public int Layer;
    public bool IsTrigger;
    public float StaticFriction;
    public float DynamicFriction;
    public float Bounciness;
    public PhysicsMaterialCombine FrictionCombine;
    public PhysicsMaterialCombine BounceCombine;

    /// <summary>World pose, refreshed at the start and the end of every step.</summary>
    public Vector3 WorldPosition;

    public Quaternion WorldRotation;

    /// <summary>Tight world bounds of the current pose.</summary>
    public Aabb Bounds;

    /// <summary>Bounds grown by the body's speculative margin and motion over the step.</summary>
    public Aabb SweptBounds;

    /// <summary>Wheel index for <see cref="ShapeKind.Wheel"/>, else -1.</summary>
    public int Wheel;

    public object? Owner;

    public readonly float Volume => Kind switch
    {
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => (MathF.PI * Radius * Radius * 2f * HalfHeight) + (4f / 3f * MathF.PI * Radius * Radius * Radius),
        _ => 0f,
    };
}
