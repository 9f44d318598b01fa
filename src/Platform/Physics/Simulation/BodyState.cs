using System.Runtime.CompilerServices;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One rigid body of the simulation. Index 0 is the static world body.</summary>
internal struct BodyState
{
    public bool InUse;
    public BodyKind Kind;

    /// <summary>World centre of mass, metres.</summary>
    public Vector3 Position;

    public Quaternion Rotation;

    /// <summary>Centre of mass in the body's own frame (relative to its origin, unscaled), metres.</summary>
    public Vector3 LocalCenterOfMass;

    /// <summary>m/s of the centre of mass.</summary>
    public Vector3 Velocity;

    /// <summary>rad/s, world axes.</summary>
    public Vector3 AngularVelocity;

    public float Mass;
    public float InverseMass;

    /// <summary>Principal moments of inertia, kg m².</summary>
    public Vector3 Inertia;

    /// <summary>Rotation of the principal frame in the body's frame.</summary>
    public Quaternion InertiaRotation;

    /// <summary>World inverse inertia with locked rotation axes removed; refreshed at every step start.</summary>
    public Matrix3 InverseInertiaWorld;

    /// <summary>Inverse mass per world axis (0 on frozen axes).</summary>
    public Vector3 InverseMassAxes;

    public float Drag;
    public float AngularDrag;
    public float MaxAngularVelocity;
    public bool UseGravity;
    public bool DetectCollisions;
    public bool IsSleeping;

    /// <summary>The bodies that fell asleep together share this number (0 while awake); they wake together.</summary>
    public int SleepIsland;
    public float RestTime;
    public RigidbodyConstraints Constraints;

    /// <summary>Continuous force and torque for the next step (N, N m), cleared after it.</summary>
    public Vector3 Force;

    public Vector3 Torque;

    public bool HasMovePosition;
    public Vector3 MovePositionTarget;
    public bool HasMoveRotation;

    /// <summary>A kinematic body that travelled by a move in the last step (its transform must follow).</summary>
    public bool WasMoved;
    public Quaternion MoveRotationTarget;

    /// <summary>Pose at the start of the step, for contact separations between substeps.</summary>
    public Vector3 StartPosition;

    public Quaternion StartRotation;

    /// <summary>StartRotation⁻¹, found once at the step's start for the substeps' turns.</summary>
    public Quaternion StartRotationInverse;

    /// <summary>Rotation since the start of the step (Rotation × StartRotation⁻¹), kept by the substeps.</summary>
    public Quaternion DeltaRotation;

    /// <summary>How far ahead contacts are made for this body in the current step, metres.</summary>
    public float SpeculativeMargin;

    /// <summary>Whether the solver moves this body in the current step (dynamic and awake).</summary>
    public bool IsSimulated;

    public int ShapeCount;

    /// <summary>Wheels on this body, counted at every step.</summary>
    public int WheelCount;
    public object? Owner;

    /// <summary>The body's origin (its transform's position) from its centre of mass.</summary>
    public readonly Vector3 Origin => Position - (Rotation * LocalCenterOfMass);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);
}
