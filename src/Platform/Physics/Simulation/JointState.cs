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

    // Solver data of the current pass (the poses hold still over its iterations).
    public Vector3 AnchorA;
    public Vector3 AnchorB;

    /// <summary>Position error of the anchors (B's minus A's), and the angular error of the alignment rows.</summary>
    public Vector3 PointError;

    public Vector3 AngularError;
    public Matrix3 LinearMass;

    /// <summary>Fixed: the inverse angular mass; hinge: the 2 x 2 mass across the axis in the top left.</summary>
    public Matrix3 AngularMass;

    public Vector3 AxisPerp1;
    public Vector3 AxisPerp2;
    public Vector3 Axis;
    public float LimitAngle;

    /// <summary>Each side's inverse moment about the hinge axis for the limit row (about the anchor when it bounces).</summary>
    public float LimitInverseA;

    public float LimitInverseB;

    /// <summary>Each side's turn per unit impulse about the hinge axis (zero for a side not solved).</summary>
    public Vector3 LimitTurnA;

    public Vector3 LimitTurnB;
    public float LimitBounceSpeed;

    /// <summary>Force and torque the joint held in the last step, N and N m.</summary>
    public Vector3 CurrentForce;

    public Vector3 CurrentTorque;

    /// <summary>Hinge angle (radians) and its rate (rad/s) after the last step.</summary>
    public float Angle;

    public float AngularSpeed;
    public bool IsBroken;
    public object? Owner;
}
