using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A wheel on the nearest ancestor body: a ray cast down the object's local -y from the suspension
/// top (<see cref="Center"/>, where the wheel centre sits fully compressed) over
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>, a spring-damper that pushes only, a brake
/// and a motor on the wheel's spin, and tyre forces from the two friction curves × stiffness × the
/// normal load, forward (rolling direction) and sideways computed separately. Radius and suspension
/// scale with the object's world scale (largest component). While touching other bodies the wheel
/// is a sphere collider of the car. Settings are read at every step; the results (<see cref="Rpm"/>,
/// <see cref="IsGrounded"/>, <see cref="GetGroundHit"/>, <see cref="GetWorldPose"/>) are those of the last step.
/// </summary>
public sealed class WheelCollider : Collider
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private Vector3 center;

    /// <summary>Mass of the wheel, kg: sets its spin inertia (½ m r²).</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Radius, metres before scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Damping of the wheel's spin, N m per rad/s.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Travel of the suspension, metres before scale.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Where the suspension and tyre forces act: metres above the base of the wheel along the suspension.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>The suspension top (wheel centre fully compressed) in the object's local space, metres before scale.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            IsShapeDirty = true;
        }
    }

    /// <summary>Spring (N/m), damper (N s/m) and target position (0 fully extended, 1 fully compressed: where the wheel rests).</summary>
    public JointSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };

    /// <summary>Grip along the rolling direction (acceleration and braking) over the slip ratio.</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    /// <summary>Grip across the rolling direction over the slip angle (radians).</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Drive torque on the wheel, N m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N m (negative counts as 0). It slows the spin towards zero and never reverses it.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle about the suspension axis, degrees; positive turns the wheel's forward towards its right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin of the last step, revolutions per minute; positive rolls forward.</summary>
    public float Rpm => World is not null && WheelIndex >= 0 ? World.Core.Wheels[WheelIndex].AngularVelocity * (60f / (2f * MathF.PI)) : 0f;

    /// <summary>Whether the wheel touched the ground in the last step.</summary>
    public bool IsGrounded => World is not null && WheelIndex >= 0 && World.Core.Wheels[WheelIndex].IsGrounded;

    /// <summary>The share of the body's mass this wheel carries at rest, kg.</summary>
    public float SprungMass => World is not null && WheelIndex >= 0 ? World.Core.Wheels[WheelIndex].SprungMass : 0f;

    internal int WheelIndex = -1;

    private object? groundOwner;
    private Collider? groundCollider;

    private float pushedScale = 1f;

    // The steer turn of the last pose asked for: most wheels keep their angle from one step to the next.
    private uint poseSteerBits = BitConverter.SingleToUInt32Bits(0f);
    private Quaternion poseSteer = Quaternion.AngleAxis(0f, Vector3.Up);
    private uint poseRollBits = BitConverter.SingleToUInt32Bits(0f);
    private Quaternion poseRoll = Quaternion.AngleAxis(0f, Vector3.Right);

    internal override ShapeKind Kind => ShapeKind.Wheel;

    internal override Vector3 LocalCenter => center;

    /// <summary>The ground contact of the last step: true with the hit while grounded, false with a zeroed hit while airborne.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (World is null || WheelIndex < 0)
        {
            return false;
        }

        ref var w = ref World.Core.Wheels[WheelIndex];
        if (!w.IsGrounded || w.HitShape < 0)
        {
            return false;
        }

        // Field by field into the zeroed hit, not a whole new hit built aside and block-copied over it.
        hit.Point = w.HitPoint;
        hit.Normal = VectorLanes.ToVector3(w.HitNormal);
        hit.Force = w.Force;
        hit.ForwardDir = VectorLanes.ToVector3(w.Forward);
        hit.SidewaysDir = VectorLanes.ToVector3(w.Sideways);
        hit.ForwardSlip = w.ForwardSlip;
        hit.SidewaysSlip = w.SidewaysSlip;
        // A wheel rolls on the same ground step after step: the owner's type is checked once per new ground.
        var owner = World.Core.Shapes[w.HitShape].Owner;
        if (!ReferenceEquals(owner, groundOwner))
        {
            groundOwner = owner;
            groundCollider = owner as Collider;
        }

        hit.Collider = groundCollider;
        return true;
    }

    /// <summary>The wheel's world centre after suspension travel and its rotation with steer and roll.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var transform = Transform;
        var scale = MaxAbs(transform.LossyScale);
        var top = SuspensionTop(transform);
        var up = transform.Up;
        var distance = MathF.Max(SuspensionDistance, 0f) * scale;
        var compression = 0f;
        var roll = 0f;
        // Only the step writes what is read here, and a sync moves no wheel: the pose needs no sync of its own.
        if (World is not null && WheelIndex >= 0)
        {
            ref var w = ref World.Core.Wheels[WheelIndex];
            compression = w.IsGrounded ? w.Compression : 0f;
            roll = w.RollAngle;
        }

        position = top - (up * (distance - compression));
        var steerAngle = SteerAngle;
        if (BitConverter.SingleToUInt32Bits(steerAngle) != poseSteerBits)
        {
            poseSteer = Quaternion.AngleAxis(steerAngle, Vector3.Up);
            poseSteerBits = BitConverter.SingleToUInt32Bits(steerAngle);
        }

        // A wheel at rest or in the air keeps its roll: its trigonometry is redone only when it turns.
        if (BitConverter.SingleToUInt32Bits(roll) != poseRollBits)
        {
            poseRoll = Quaternion.AngleAxis(roll, Vector3.Right);
            poseRollBits = BitConverter.SingleToUInt32Bits(roll);
        }

        rotation = transform.Rotation * poseSteer * poseRoll;
    }

    // The suspension top in the world. At a zero centre the matrix's product is its translation exactly
    // (zeros added to a non-zero value), so a wheel's pose needs no matrix of its own; a zero coordinate,
    // whose sign the sum may flip, goes through the matrix.
    private Vector3 SuspensionTop(Transform transform)
    {
        if (BitConverter.SingleToUInt32Bits(center.X) == 0 && BitConverter.SingleToUInt32Bits(center.Y) == 0 && BitConverter.SingleToUInt32Bits(center.Z) == 0)
        {
            var position = transform.Position;
            if (position.X != 0f && position.Y != 0f && position.Z != 0f)
            {
                return position;
            }
        }

        return transform.TransformPoint(center);
    }

    internal override void FillGeometry(ref ShapeState shape, Vector3 lossyScale) =>
        shape.Radius = SafeSize(Radius * MaxAbs(lossyScale));

    /// <summary>Copies the wheel's settings into the simulation for the next step.</summary>
    /// <summary>Where the wheel sits on its body and its scale: they change only with the transforms between the wheel and its body.</summary>
    internal void PushPose(ref WheelState w, in BodyState body, Vector3 lossyScale)
    {
        pushedScale = MaxAbs(lossyScale);
        var inverse = Quaternion.Inverse(body.Rotation);
        w.LocalTop = inverse * (Transform.TransformPoint(center) - body.Origin);
        w.LocalRotation = (inverse * Transform.Rotation).Normalized;
    }

    /// <summary>The settings the game may change at any time (sizes scaled as at the last pose push).</summary>
    internal void Push(ref WheelState w)
    {
        var scale = pushedScale;
        w.Radius = SafeSize(Radius * scale);
        w.SuspensionDistance = SafeSize(SuspensionDistance, 0f) * scale;
        var spring = SuspensionSpring;
        w.SuspensionSpring = SafeSize(spring.Spring, 0f);
        w.SuspensionDamper = SafeSize(spring.Damper, 0f);
        w.TargetPosition = float.IsFinite(spring.TargetPosition) ? Math.Clamp(spring.TargetPosition, 0f, 1f) : 0.5f;
        w.Mass = SafeSize(Mass, 1e-3f);
        w.WheelDampingRate = SafeSize(WheelDampingRate, 0f);
        w.ForceAppPointDistance = (float.IsFinite(ForceAppPointDistance) ? ForceAppPointDistance : 0f) * scale;
        w.ForwardFriction = ForwardFriction;
        w.SidewaysFriction = SidewaysFriction;
        w.MotorTorque = float.IsFinite(MotorTorque) ? MotorTorque : 0f;
        w.BrakeTorque = float.IsFinite(BrakeTorque) ? MathF.Max(BrakeTorque, 0f) : 0f;
        w.SteerAngle = float.IsFinite(SteerAngle) ? SteerAngle : 0f;
        w.Layer = SceneObject.Layer;
    }
}
