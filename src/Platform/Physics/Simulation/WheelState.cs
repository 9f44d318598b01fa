using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One wheel: a suspension cast, a spring-damper, tyre friction and a spinning wheel.</summary>
internal struct WheelState
{
    public bool InUse;
    public int Body;
    public int Shape;
    public int Layer;

    // Authored: set from the component before every step (scaled by the wheel's world scale), as the
    // game gave them. The step derives what it solves with from them (the Step... values below).

    /// <summary>Top of the suspension (the wheel centre when fully compressed), in the body frame from its origin.</summary>
    public Vector3 LocalTop;

    /// <summary>Rotation of the wheel's transform in the body frame (its up is the suspension axis).</summary>
    public Quaternion LocalRotation;

    public float Radius;
    public float SuspensionDistance;

    /// <summary>The suspension's spring (N/m) and damper (N s/m) as authored.</summary>
    public float SuspensionSpring;

    public float SuspensionDamper;
    public float TargetPosition;
    public float Mass;

    /// <summary>The wheel's own spin damping as authored, N m s.</summary>
    public float WheelDampingRate;

    public float ForceAppPointDistance;
    public WheelFrictionCurve ForwardFriction;
    public WheelFrictionCurve SidewaysFriction;
    public float MotorTorque;
    public float BrakeTorque;

    /// <summary>Degrees about the suspension axis; positive turns forward towards right.</summary>
    public float SteerAngle;

    /// <summary>Spin inertia (½ m r², kept above zero), kg m², and the friction curves' stiffness (kept at 0 or more); set once a step.</summary>
    public float SpinInertia;

    public float ForwardGripScale;
    public float SidewaysGripScale;

    /// <summary>
    /// A substep's spin from the motor, rad/s, and the divisor of a substep's spin for the wheel's own
    /// damping (1 + the authored rate, kept at 0 or more, × h / spin inertia); set once a step.
    /// </summary>
    public float MotorSpinUp;

    public float StepSpinDivisor;

    /// <summary>Share of the body's weight this wheel carries at rest, kg.</summary>
    public float SprungMass;

    // State kept from step to step.

    /// <summary>Spin, rad/s; positive rolls the car forward.</summary>
    public float AngularVelocity;

    /// <summary>Roll angle of the wheel, degrees, kept within 0..360.</summary>
    public float RollAngle;

    // The step's suspension ray, found before the casts: top, unit direction, length (0 without a
    // ray), and the steered forward before it meets the ground.
    public bool Casts;
    public Vector3 CastTop;
    public Vector3 CastDirection;
    public float CastReach;
    public Vector3 CastForward;

    // Results of the current step.
    public bool IsGrounded;
    public Vector3 HitPoint;

    /// <summary>The ground's normal at the hit, in vector lanes (x, y, z, 0) as the rows use it.</summary>
    public Vector128<float> HitNormal;

    public int HitShape;

    /// <summary>The body of the hit shape (0 for the level), found once per step.</summary>
    public int HitBody;

    /// <summary>Suspension compression, metres: 0 fully extended, SuspensionDistance fully compressed.</summary>
    public float Compression;

    public Vector3 Up;

    /// <summary>
    /// The tyre's forward and sideways directions across the ground (or the wheel's own in the air), and
    /// the point the suspension and tyres push at; in vector lanes (x, y, z, 0), as the rows use them.
    /// </summary>
    public Vector128<float> Forward;

    public Vector128<float> Sideways;
    public Vector128<float> ApplicationPoint;

    /// <summary>
    /// A grounded wheel of a moving body on a ground at rest that the solver does not move: its passes
    /// leave the ground out and work on the chassis alone (set once a step).
    /// </summary>
    public bool OnFixedGround;

    /// <summary>The chassis' inverse mass and inverse inertia for the step, in lanes.</summary>
    public InverseMassLanes ChassisMass;

    /// <summary>Effective masses along the suspension, rolling and sideways directions at the application point, kg.</summary>
    public float MassUp;

    public float MassForward;
    public float MassSideways;

    /// <summary>
    /// The spring's terms of the step: preload (N), target compression (m), the authored spring kept at
    /// 0 or more (N/m), the authored damper kept at 0 or more plus the implicit spring term (N s/m),
    /// and the implicit divisor.
    /// </summary>
    public float Preload;

    public float TargetCompression;
    public float StepStiffness;
    public float StepDamping;
    public float ImplicitScale;

    /// <summary>Inverse masses of the forward tyre row, 1/kg: on the chassis alone, and on chassis and spin together.</summary>
    public float ChassisForwardK;

    public float ForwardK;
    public float SuspensionImpulse;

    /// <summary>Normal load of the current substep, N.</summary>
    public float SubstepLoad;

    /// <summary>Brake angular impulse left in the current substep, N m s.</summary>
    public float BrakeBudget;

    /// <summary>Tyre impulses of the current substep, N s, kept within the grip bound.</summary>
    public float ForwardImpulse;

    public float SidewaysImpulse;
    public float ForwardSlip;
    public float SidewaysSlip;
    public float Force;
    public object? Owner;
}
