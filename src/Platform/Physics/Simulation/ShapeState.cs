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

    // What the world pose and bounds were last found from, so a step skips shapes that did not move since.
    private bool placed;
    private ShapeKind placedKind;
    private int placedBody;
    private Vector3 placedBodyPosition;
    private Quaternion placedBodyRotation;
    private Vector3 placedBodyCenter;
    private Vector3 placedLocalPosition;
    private Quaternion placedLocalRotation;
    private Vector3 placedHalfExtents;
    private float placedRadius;
    private float placedHalfHeight;

    /// <summary>Notes the inputs the world pose and bounds were just found from (the owning body's state).</summary>
    public void MarkPlaced(in BodyState body)
    {
        placed = true;
        placedKind = Kind;
        placedBody = Body;
        placedBodyPosition = body.Position;
        placedBodyRotation = body.Rotation;
        placedBodyCenter = body.LocalCenterOfMass;
        placedLocalPosition = LocalPosition;
        placedLocalRotation = LocalRotation;
        placedHalfExtents = HalfExtents;
        placedRadius = Radius;
        placedHalfHeight = HalfHeight;
    }

    /// <summary>Whether the world pose and bounds are those the owning body's state gives, bit for bit (nothing they come from changed).</summary>
    public readonly bool IsPlacedFrom(in BodyState body)
        => placed && placedKind == Kind && placedBody == Body
        && Vector3.SameBits(placedBodyPosition, body.Position) && Quaternion.SameBits(placedBodyRotation, body.Rotation)
        && Vector3.SameBits(placedBodyCenter, body.LocalCenterOfMass)
        && Vector3.SameBits(placedLocalPosition, LocalPosition) && Quaternion.SameBits(placedLocalRotation, LocalRotation)
        && Vector3.SameBits(placedHalfExtents, HalfExtents)
        && BitConverter.SingleToInt32Bits(placedRadius) == BitConverter.SingleToInt32Bits(Radius)
        && BitConverter.SingleToInt32Bits(placedHalfHeight) == BitConverter.SingleToInt32Bits(HalfHeight);

    public readonly float Volume => Kind switch
    {
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => (MathF.PI * Radius * Radius * 2f * HalfHeight) + (4f / 3f * MathF.PI * Radius * Radius * Radius),
        _ => 0f,
    };
}
