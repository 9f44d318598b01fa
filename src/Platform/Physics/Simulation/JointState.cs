using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One joint between body A (the joint's own) and body B (its connected body, or the world body 0).</summary>
internal struct JointState
{
    public bool InUse;
    public JointKind Kind;
    public int BodyA;
    public int BodyB;

    /// <summary>Anchor in each body's frame relative to its centre of mass (world frame for body 0).</summary>
    public Vector3 LocalAnchorA;

    public Vector3 LocalAnchorB;

    /// <summary>Hinge axis and a reference direction across it, in each body's frame.</summary>
    public Vector3 LocalAxisA;

    public Vector3 LocalAxisB;
    public Vector3 LocalReferenceA;
    public Vector3 LocalReferenceB;

    /// <summary>Rotation of A relative to B at creation: qA = qB * RelativeRotation while the joint holds.</summary>
    public Quaternion RelativeRotation;

    public float BreakForce;
    public float BreakTorque;
    public bool EnableCollision;
    public bool UseLimits;

    /// <summary>Limits of the hinge angle, radians.</summary>
    public float LimitMin;

    public float LimitMax;
    public float LimitBounciness;

    public Vector3 LinearImpulse;
    public Vector3 AngularImpulse;
    public float LimitImpulse;

    /// <summary>Hinge: the speed about the axis at the step's start, for a bounce off a limit.</summary>
    public float LimitBounceSpeed;

    /// <summary>Force and torque the joint held in the last step, N and N m.</summary>
    public Vector3 CurrentForce;

    public Vector3 CurrentTorque;

    /// <summary>Hinge angle (radians) and its rate (rad/s) after the last step.</summary>
    public float Angle;

    public float AngularSpeed;

    /// <summary>Set while a step's finish has taken <see cref="Angle"/> from the joint's solver rows.</summary>
    public bool AngleFromRow;
    public bool IsBroken;
    public object? Owner;
}
