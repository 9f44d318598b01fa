using System.Runtime.CompilerServices;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A rigid body on its object: the object's colliders and those of its descendants without a body of
/// their own make up its shape. It joins the active physics world while its object is active; after
/// each step a dynamic body's pose is written to its transform, and a transform moved by game code
/// moves the body at the next step. Units: kg, m, s, rad/s; centres in the body's local space.
/// Everything may be read and written at any time outside the physics step itself.
/// </summary>
public sealed class Rigidbody : Component
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private float mass = 1f;

    [Authored]
    private float drag;

    [Authored]
    private float angularDrag = 0.05f;

    [Authored]
    private bool useGravity = true;

    [Authored]
    private bool isKinematic;

    [Authored]
    private float maxAngularVelocity = 50f;

    [Authored]
    private RigidbodyConstraints constraints;

    [Authored]
    private bool detectCollisions = true;

    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    [Authored]
    private Vector3? centerOfMass;

    [Authored]
    private Vector3? inertiaTensor;

    [Authored]
    private Quaternion inertiaRotation = Quaternion.Identity;

    internal int BodyIndex = -1;
    internal PhysicsWorld? World;
    internal bool IsMassDirty = true;
    internal uint PoseStamp = uint.MaxValue;

    // Each is reported once per body: a body that keeps hitting the safety would otherwise fill the log.
    internal bool WasSpeedCapped;
    internal bool WasReset;

    /// <summary>Mass, kg (at least 1e-7).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            IsMassDirty = true;
        }
    }

    /// <summary>Linear drag, per second: velocity decays by e^(-drag t).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(value, 0f);
            Push();
        }
    }

    /// <summary>Angular drag, per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(value, 0f);
            Push();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Push();
        }
    }

    /// <summary>A kinematic body is moved only by the game (transform, <see cref="MovePosition"/>); it pushes dynamic bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Push();
        }
    }

    /// <summary>Whether the body's colliders collide at all (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            detectCollisions = value;
            Push();
        }
    }

    /// <summary>Largest spin, rad/s.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            maxAngularVelocity = MathF.Max(value, 0f);
            Push();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Push();
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    [NotAuthored]
    public Vector3 Velocity
    {
        get => Body is { } b ? World!.Core.Bodies[b].Velocity : pendingVelocity;
        set
        {
            if (!value.IsFinite())
            {
                Log.Warning($"Rigidbody.Velocity of \"{Name}\" ignored: {value} is not finite.", this);
                return;
            }

            pendingVelocity = value;
            if (Body is { } b)
            {
                ref var state = ref World!.Core.Bodies[b];
                state.Velocity = PhysicsCore.ApplyLinearFreeze(value, constraints);
                World.Core.Wake(b);
            }
        }
    }

    /// <summary>Angular velocity, rad/s about world axes.</summary>
    [NotAuthored]
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? World!.Core.Bodies[b].AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!value.IsFinite())
            {
                Log.Warning($"Rigidbody.AngularVelocity of \"{Name}\" ignored: {value} is not finite.", this);
                return;
            }

            pendingAngularVelocity = value;
            if (Body is { } b)
            {
                ref var state = ref World!.Core.Bodies[b];
                state.AngularVelocity = PhysicsCore.ApplyAngularFreeze(value, constraints);
                World.Core.Wake(b);
            }
        }
    }

    /// <summary>Centre of mass in the body's local space; setting it fixes it until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            EnsureMass();
            return Body is { } b ? World!.Core.Bodies[b].LocalCenterOfMass : centerOfMass ?? Vector3.Zero;
        }

        set
        {
            centerOfMass = value;
            IsMassDirty = true;
            World?.EnsureSynced();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            EnsureMass();
            return Body is { } b ? World!.Core.Bodies[b].Position : Transform.TransformPoint(CenterOfMass);
        }
    }

    /// <summary>Principal moments of inertia, kg m², from the colliders unless set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            EnsureMass();
            return Body is { } b ? World!.Core.Bodies[b].Inertia : inertiaTensor ?? Vector3.One;
        }

        set
        {
            inertiaTensor = value;
            IsMassDirty = true;
            World?.EnsureSynced();
        }
    }

    /// <summary>Rotation of the principal axes in the body's local space.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            EnsureMass();
            return Body is { } b ? World!.Core.Bodies[b].InertiaRotation : inertiaRotation;
        }

        set
        {
            inertiaRotation = value;
            IsMassDirty = true;
        }
    }

    /// <summary>Position of the body's origin (its transform), metres.</summary>
    [NotAuthored]
    public Vector3 Position
    {
        get => Body is { } b ? World!.Core.Bodies[b].Origin : Transform.Position;
        set
        {
            Transform.Position = value;
            PlaceAtTransform();
        }
    }

    [NotAuthored]
    public Quaternion Rotation
    {
        get => Body is { } b ? World!.Core.Bodies[b].Rotation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PlaceAtTransform();
        }
    }

    public bool IsSleeping => Body is { } b && World!.Core.Bodies[b].IsSleeping;

    /// <summary>
    /// The body and its colliders go where the transform now is, position and rotation both: a turn of the
    /// transform made just before is kept, and queries see the colliders there at once.
    /// </summary>
    private void PlaceAtTransform()
    {
        if (Body is { } b)
        {
            World!.Core.SetBodyPose(b, Transform.Position, Transform.Rotation);
            PoseStamp = Transform.WorldChangeStamp;
            World.Core.Wake(b);
        }
    }

    // Every getter and force goes through this: inlined, the nullable stays in registers instead of a call and a spill.
    private int? Body
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => World is not null && BodyIndex > 0 ? BodyIndex : null;
    }

    private void EnsureMass()
    {
        World?.EnsureSynced();
        if (IsMassDirty && Body is not null)
        {
            UpdateMass();
        }
    }

    /// <summary>Back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        IsMassDirty = true;
        World?.EnsureSynced();
    }

    /// <summary>Back to the inertia of the colliders.</summary>
    public void ResetInertiaTensor()
    {
        inertiaTensor = null;
        inertiaRotation = Quaternion.Identity;
        IsMassDirty = true;
        World?.EnsureSynced();
    }

    /// <summary>Adds a force (N), acceleration (m/s²), impulse (N s) or velocity change (m/s) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || !force.IsFinite())
        {
            return;
        }

        ref var state = ref World!.Core.Bodies[b];
        if (state.Kind != BodyKind.Dynamic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                state.Force += force;
                break;
            case ForceMode.Acceleration:
                state.Force += force * state.Mass;
                break;
            case ForceMode.Impulse:
                state.Velocity += Vector3.Scale(force, state.InverseMassAxes);
                break;
            default:
                state.Velocity += PhysicsCore.ApplyLinearFreeze(force, constraints);
                break;
        }

        World.Core.Wake(b);
    }

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Rotation * force, mode);

    /// <summary>Adds a torque (N m), angular acceleration (rad/s²), angular impulse (N m s) or spin change (rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || !torque.IsFinite())
        {
            return;
        }

        ref var state = ref World!.Core.Bodies[b];
        if (state.Kind != BodyKind.Dynamic)
        {
            return;
        }

        PhysicsCore.RefreshInverseInertia(ref state);
        switch (mode)
        {
            case ForceMode.Force:
                state.Torque += torque;
                break;
            case ForceMode.Acceleration:
                state.Torque += InertiaTimes(state, torque);
                break;
            case ForceMode.Impulse:
                state.AngularVelocity += state.InverseInertiaWorld * torque;
                break;
            default:
                state.AngularVelocity += PhysicsCore.ApplyAngularFreeze(torque, constraints);
                break;
        }

        World.Core.Wake(b);
    }

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Rotation * torque, mode);

    /// <summary>A force at a world point: the force at the centre of mass plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || !force.IsFinite() || !position.IsFinite())
        {
            return;
        }

        var lever = position - World!.Core.Bodies[b].Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(lever, force), mode);
    }

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body is { } b ? World!.Core.Bodies[b].PointVelocity(worldPoint) : Vector3.Zero;

    /// <summary>Velocity of the body at a point given in its local space, m/s.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves the body's origin at the next step: a kinematic body travels there over the step (pushing what is in the way); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!position.IsFinite())
        {
            Log.Warning($"Rigidbody.MovePosition of \"{Name}\" ignored: {position} is not finite.", this);
            return;
        }

        if (Body is { } b)
        {
            ref var state = ref World!.Core.Bodies[b];
            state.HasMovePosition = true;
            state.MovePositionTarget = position;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body at the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warning($"Rigidbody.MoveRotation of \"{Name}\" ignored: {rotation} is not finite.", this);
            return;
        }

        if (Body is { } b)
        {
            ref var state = ref World!.Core.Bodies[b];
            state.HasMoveRotation = true;
            state.MoveRotationTarget = rotation;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>Puts the body to sleep: it stops and skips the simulation until touched or woken.</summary>
    public void Sleep()
    {
        if (Body is { } b)
        {
            World!.Core.Sleep(b);
        }
    }

    public void WakeUp()
    {
        if (Body is { } b)
        {
            World!.Core.Wake(b);
        }
    }

    protected internal override void OnActivated() => PhysicsWorld.Active?.Register(this);

    protected internal override void OnDeactivated() => World?.Unregister(this);

    protected internal override void OnTeardown() => World?.Unregister(this);

    /// <summary>Writes the settings into the simulation's body.</summary>
    internal void Push()
    {
        if (Body is not { } b)
        {
            return;
        }

        ref var state = ref World!.Core.Bodies[b];
        var kind = isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        if (state.Kind != kind)
        {
            state.Kind = kind;
            World.Core.InvalidateStaticTree();
            World.Core.Wake(b);
        }

        state.Drag = drag;
        state.AngularDrag = angularDrag;
        state.UseGravity = useGravity;
        state.DetectCollisions = detectCollisions;
        state.MaxAngularVelocity = maxAngularVelocity;
        state.Constraints = constraints;
        PhysicsCore.RefreshInverseInertia(ref state);
    }

    /// <summary>Velocities given before the body joined the world.</summary>
    internal void PushPendingVelocities()
    {
        if (Body is { } b)
        {
            World!.Core.Bodies[b].Velocity = pendingVelocity;
            World.Core.Bodies[b].AngularVelocity = pendingAngularVelocity;
        }
    }

    internal void UpdateMass()
    {
        if (Body is { } b)
        {
            World!.Core.UpdateMass(b, mass, centerOfMass, inertiaTensor, inertiaTensor is null ? null : inertiaRotation);
        }

        IsMassDirty = false;
    }

    private static Vector3 InertiaTimes(in BodyState state, Vector3 v)
    {
        var world = Matrix3.RotateDiagonal(state.Rotation * state.InertiaRotation, state.Inertia);
        return world * v;
    }
}
