using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// A car of the game's default numbers built from boxes and four wheel colliders: 1500 kg, wheels of
/// radius 0.35 m on 0.3 m of suspension (35000 N/m, 4500 N s/m, resting at the middle), front wheels
/// 0 and 1 steered, rear wheels 2 and 3 driven. Its root stands on the ground at rest.
/// </summary>
internal sealed class TestCar
{
    public TestCar(Vector3 position, Quaternion? rotation = null)
    {
        Root = new SceneObject("Car") { Layer = 10 };
        Root.Transform.Position = position;
        Root.Transform.Rotation = rotation ?? Quaternion.Identity;

        var chassis = new SceneObject("Chassis", Root.Transform) { Layer = 10 };
        chassis.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
        var cabin = new SceneObject("Cabin", Root.Transform) { Layer = 10 };
        cabin.Transform.LocalPosition = new Vector3(0f, 1.25f, -0.3f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 2f);

        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = 1500f;
        Body.Drag = 0.05f;
        Body.CenterOfMass = new Vector3(0f, 0.55f, 0f);

        Vector3[] corners = [new(-0.8f, 0.5f, 1.35f), new(0.8f, 0.5f, 1.35f), new(-0.8f, 0.5f, -1.35f), new(0.8f, 0.5f, -1.35f)];
        for (var i = 0; i < 4; i++)
        {
            var wheelObject = new SceneObject("Wheel" + i, Root.Transform) { Layer = 10 };
            wheelObject.Transform.LocalPosition = corners[i];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Mass = 20f;
            wheel.Radius = 0.35f;
            wheel.WheelDampingRate = 0.25f;
            wheel.SuspensionDistance = 0.3f;
            wheel.SuspensionSpring = new JointSpring { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
            wheel.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };
            wheel.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f };
            Wheels[i] = wheel;
        }
    }

    public SceneObject Root { get; }

    /// <summary>
    /// A door as the derby car has one: an 8 kg body of its own, a child of the car, on a hinge at its
    /// front edge (opening 80° outwards) and a fixed lock, both to the car, 1 cm off the chassis' side.
    /// </summary>
    public Rigidbody AddDoor(float side, float hingeBreakForce = float.PositiveInfinity, float hingeBreakTorque = float.PositiveInfinity, float lockBreakForce = float.PositiveInfinity)
    {
        var door = new SceneObject(side < 0f ? "DoorL" : "DoorR", Root.Transform) { Layer = 10 };
        door.Transform.LocalPosition = new Vector3(0.95f * MathF.Sign(side), 0.85f, -0.1f);
        door.Transform.LocalScale = new Vector3(0.08f, 0.45f, 1f);
        door.AddComponent<BoxCollider>();
        var body = door.AddComponent<Rigidbody>();
        body.Mass = 8f;
        body.Drag = 0.05f;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, 0.5f);
        hinge.Axis = Vector3.Up;
        hinge.UseLimits = true;
        hinge.Limits = side < 0f ? new JointLimits { Min = -80f, Max = 0f } : new JointLimits { Min = 0f, Max = 80f };
        hinge.BreakForce = hingeBreakForce;
        hinge.BreakTorque = hingeBreakTorque;
        hinge.ConnectedBody = Body;
        var lockJoint = door.AddComponent<FixedJoint>();
        lockJoint.BreakForce = lockBreakForce;
        lockJoint.ConnectedBody = Body;
        return body;
    }

    /// <summary>A front bumper fixed to the car (its collider part of the car's body), against the chassis' front face.</summary>
    public SceneObject AddBumper()
    {
        var bumper = new SceneObject("BumperFront", Root.Transform) { Layer = 10 };
        bumper.Transform.LocalPosition = new Vector3(0f, 0.6f, 2.2f);
        bumper.Transform.LocalScale = new Vector3(1.8f, 0.3f, 0.2f);
        bumper.AddComponent<BoxCollider>();
        return bumper;
    }

    /// <summary>Breaks a fixed part off as the game does: it leaves the car where it is and gets a 1 kg body moving as the car moved there.</summary>
    public Rigidbody BreakOff(SceneObject part, float mass = 1f)
    {
        var velocity = Body.GetPointVelocity(part.Transform.Position);
        part.Transform.SetParent(null, worldPositionStays: true);
        var body = part.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Velocity = velocity;
        return body;
    }

    public Rigidbody Body { get; }

    public WheelCollider[] Wheels { get; } = new WheelCollider[4];

    /// <summary>Signed speed along the car's forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public void Drive(float motorPerRearWheel, float brakePerWheel = 0f, float steer = 0f)
    {
        for (var i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motorPerRearWheel : 0f;
            Wheels[i].BrakeTorque = brakePerWheel;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }

    /// <summary>The largest absolute sideways slip of the grounded wheels.</summary>
    public float MaxSidewaysSlip()
    {
        var max = 0f;
        foreach (var wheel in Wheels)
        {
            if (wheel.GetGroundHit(out var hit))
            {
                max = MathF.Max(max, MathF.Abs(hit.SidewaysSlip));
            }
        }

        return max;
    }
}
