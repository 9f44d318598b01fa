using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Base of the joints: ties the body on this object to <see cref="ConnectedBody"/> (or to the world
/// when null) at <see cref="Anchor"/>. The joint takes hold of the bodies' poses at the first physics
/// step after it joined the world (or after its anchor, axis or bodies changed). When the force it
/// holds exceeds <see cref="BreakForce"/> (N) or its torque <see cref="BreakTorque"/> (N m), it breaks:
/// its object is told (joint broken, with the force) and the joint is destroyed.
/// </summary>
public abstract class Joint : Component
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private Rigidbody? connectedBody;

    [Authored]
    private Vector3 anchor;

    [Authored]
    private Vector3 axis = Vector3.Right;

    [Authored]
    private float breakForce = float.PositiveInfinity;

    [Authored]
    private float breakTorque = float.PositiveInfinity;

    [Authored]
    private bool enableCollision;

    internal int JointIndex = -1;
    internal PhysicsWorld? World;
    internal bool IsConfigDirty = true;

    // The body on the joint's own object, as last found; trusted only while it is still that object's and in a world.
    private Rigidbody? ownBody;

    /// <summary>The joint's own object's body, found again only when the last one found is gone.</summary>
    internal Rigidbody? OwnBody()
    {
        if (ownBody is not { World: not null } own || !ReferenceEquals(own.SceneObject, SceneObject))
        {
            ownBody = own = GetComponent<Rigidbody>();
        }

        return own;
    }

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            IsConfigDirty = true;
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            IsConfigDirty = true;
        }
    }

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            IsConfigDirty = true;
        }
    }

    /// <summary>Force that breaks the joint, newtons; infinity never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            breakForce = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(value, 0f);
            PushSettings();
        }
    }

    /// <summary>Torque that breaks the joint, N m; infinity never breaks.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set
        {
            breakTorque = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(value, 0f);
            PushSettings();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            IsConfigDirty = true;
        }
    }

    /// <summary>Force the joint held in the last step, N (acting on this object's body).</summary>
    public Vector3 CurrentForce => World is not null && JointIndex >= 0 ? World.Core.Joints[JointIndex].CurrentForce : Vector3.Zero;

    /// <summary>Torque the joint held in the last step, N m.</summary>
    public Vector3 CurrentTorque => World is not null && JointIndex >= 0 ? World.Core.Joints[JointIndex].CurrentTorque : Vector3.Zero;

    internal abstract JointKind Kind { get; }

    protected internal override void OnActivated() => PhysicsWorld.Active?.Register(this);

    protected internal override void OnDeactivated() => World?.Unregister(this);

    protected internal override void OnTeardown() => World?.Unregister(this);

    internal virtual void PushSettings()
    {
        if (World is null || JointIndex < 0)
        {
            return;
        }

        ref var j = ref World.Core.Joints[JointIndex];
        j.BreakForce = breakForce;
        j.BreakTorque = breakTorque;
        j.EnableCollision = enableCollision;
    }
}
