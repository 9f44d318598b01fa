using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    // Whether the inputs of a placement lie in memory in runs as in Placement (the body's pose; the shape's
    // local pose and half sizes; its radius and half height), so a placement is noted and compared in a few moves.
    private static readonly bool InputsInRuns = InputsLieInRuns();

    // What the world pose and bounds were last found from, so a step skips shapes that did not move since.
    private bool placed;
    private ShapeKind placedKind;
    private int placedBody;
    private Placement placement;

    /// <summary>Notes the inputs the world pose and bounds were just found from (the owning body's state).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void MarkPlaced(in BodyState body)
    {
        placed = true;
        placedKind = Kind;
        placedBody = Body;
        if (Vector256.IsHardwareAccelerated && InputsInRuns)
        {
            ref var to = ref Unsafe.As<Placement, byte>(ref placement);
            ref var bodyPose = ref Unsafe.As<Vector3, byte>(ref Unsafe.AsRef(in body.Position));
            ref var own = ref Unsafe.As<Vector3, byte>(ref LocalPosition);
            Unsafe.WriteUnaligned(ref to, Unsafe.ReadUnaligned<Vector256<byte>>(ref bodyPose));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, 32), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref bodyPose, 32)));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, RunBytes), Unsafe.ReadUnaligned<Vector256<byte>>(ref own));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, RunBytes + 32), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref own, 32)));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, 2 * RunBytes), Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<float, byte>(ref Radius)));
            return;
        }

        placement.BodyPosition = body.Position;
        placement.BodyRotation = body.Rotation;
        placement.BodyCenter = body.LocalCenterOfMass;
        placement.LocalPosition = LocalPosition;
        placement.LocalRotation = LocalRotation;
        placement.HalfExtents = HalfExtents;
        placement.Radius = Radius;
        placement.HalfHeight = HalfHeight;
    }

    /// <summary>Whether the world pose and bounds are those the owning body's state gives, bit for bit (nothing they come from changed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsPlacedFrom(in BodyState body)
    {
        if (!placed || placedKind != Kind || placedBody != Body)
        {
            return false;
        }

        if (Vector256.IsHardwareAccelerated && InputsInRuns)
        {
            ref var noted = ref Unsafe.As<Placement, byte>(ref Unsafe.AsRef(in placement));
            ref var bodyPose = ref Unsafe.As<Vector3, byte>(ref Unsafe.AsRef(in body.Position));
            ref var own = ref Unsafe.As<Vector3, byte>(ref Unsafe.AsRef(in LocalPosition));
            var heads = (Unsafe.ReadUnaligned<Vector256<byte>>(ref noted) ^ Unsafe.ReadUnaligned<Vector256<byte>>(ref bodyPose))
                | (Unsafe.ReadUnaligned<Vector256<byte>>(ref Unsafe.Add(ref noted, RunBytes)) ^ Unsafe.ReadUnaligned<Vector256<byte>>(ref own));
            var tails = (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref noted, 32)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref bodyPose, 32)))
                | (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref noted, RunBytes + 32)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref own, 32)))
                | (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref noted, 2 * RunBytes)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<float, byte>(ref Unsafe.AsRef(in Radius))));
            return heads == Vector256<byte>.Zero && tails == 0;
        }

        return Vector3.SameBits(placement.BodyPosition, body.Position) && Quaternion.SameBits(placement.BodyRotation, body.Rotation)
            && Vector3.SameBits(placement.BodyCenter, body.LocalCenterOfMass)
            && Vector3.SameBits(placement.LocalPosition, LocalPosition) && Quaternion.SameBits(placement.LocalRotation, LocalRotation)
            && Vector3.SameBits(placement.HalfExtents, HalfExtents)
            && BitConverter.SingleToInt32Bits(placement.Radius) == BitConverter.SingleToInt32Bits(Radius)
            && BitConverter.SingleToInt32Bits(placement.HalfHeight) == BitConverter.SingleToInt32Bits(HalfHeight);
    }

    // Bytes of a run of 3-vector, rotation and 3-vector: the body's pose, and the shape's local pose and half sizes.
    private const int RunBytes = 40;

    private static bool InputsLieInRuns()
    {
        var shape = default(ShapeState);
        var body = default(BodyState);
        ref var own = ref Unsafe.As<Vector3, byte>(ref shape.LocalPosition);
        ref var pose = ref Unsafe.As<Vector3, byte>(ref body.Position);
        var placement = default(Placement);
        ref var noted = ref Unsafe.As<Placement, byte>(ref placement);
        return Unsafe.ByteOffset(ref pose, ref Unsafe.As<Quaternion, byte>(ref body.Rotation)) == 12
            && Unsafe.ByteOffset(ref pose, ref Unsafe.As<Vector3, byte>(ref body.LocalCenterOfMass)) == 28
            && Unsafe.ByteOffset(ref own, ref Unsafe.As<Quaternion, byte>(ref shape.LocalRotation)) == 12
            && Unsafe.ByteOffset(ref own, ref Unsafe.As<Vector3, byte>(ref shape.HalfExtents)) == 28
            && Unsafe.ByteOffset(ref Unsafe.As<float, byte>(ref shape.Radius), ref Unsafe.As<float, byte>(ref shape.HalfHeight)) == 4
            && Unsafe.ByteOffset(ref noted, ref Unsafe.As<Vector3, byte>(ref placement.LocalPosition)) == RunBytes
            && Unsafe.ByteOffset(ref noted, ref Unsafe.As<float, byte>(ref placement.Radius)) == 2 * RunBytes
            && Unsafe.SizeOf<Placement>() == (2 * RunBytes) + 8;
    }

    /// <summary>The inputs of a placement, in the order they lie in the body and the shape.</summary>
    private struct Placement
    {
        public Vector3 BodyPosition;
        public Quaternion BodyRotation;
        public Vector3 BodyCenter;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 HalfExtents;
        public float Radius;
        public float HalfHeight;
    }

    public readonly float Volume => Kind switch
    {
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => (MathF.PI * Radius * Radius * 2f * HalfHeight) + (4f / 3f * MathF.PI * Radius * Radius * Radius),
        _ => 0f,
    };
}
