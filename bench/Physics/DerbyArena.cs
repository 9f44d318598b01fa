/*
 * Builds the shared physics scene in the current world: a floor with four walls, and cars made of
 * box colliders, a capsule and wheel colliders under one Rigidbody. Callers create the Host first,
 * then call Build, add cars through Car or CarRows, and pass the collected wheels to
 * DriveInCirclesAndSettle. That last step finds front and rear wheels by array position alone, so
 * the wheel order set in Car must survive any joining of arrays.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Bench.Physics;

/// <summary>A walled arena and derby cars of 10 colliders and 4 wheels, for physics benchmarks.</summary>
internal static class DerbyArena
{
    public static void Build(float halfSize)
    {
        // Centred at -0.5 and 1 m thick, so the floor's top lies at y = 0.
        Box(null, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * halfSize, 1f, 2f * halfSize));
        // Walls are centred on the half size and 1 m thick, so the inner faces stand 0.5 m further
        // in: at 59.5 for a half size of 60.
        Box(null, "WallN", new Vector3(0f, 1f, halfSize), new Vector3(2f * halfSize, 2f, 1f));
        Box(null, "WallS", new Vector3(0f, 1f, -halfSize), new Vector3(2f * halfSize, 2f, 1f));
        Box(null, "WallE", new Vector3(halfSize, 1f, 0f), new Vector3(1f, 2f, 2f * halfSize));
        Box(null, "WallW", new Vector3(-halfSize, 1f, 0f), new Vector3(1f, 2f, 2f * halfSize));
    }

    /// <summary>
    /// Sets the cars' wheels driving in circles (rear-wheel drive, each car steering a little differently)
    /// and steps the world 200 times so they are moving before anything is measured.
    /// </summary>
    public static void DriveInCirclesAndSettle(Host host, WheelCollider[] wheels)
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            // Wheels come in fours, the front pair first: indexes 0 and 1 steer, 2 and 3 drive. An
            // incomplete or reordered group would shift these roles for the cars after it.
            var rear = i % 4 >= 2;
            wheels[i].MotorTorque = rear ? 900f : 0f;
            // The index runs over all wheels, so the first car steers 12 and 13 degrees and the
            // second (wheels 4 and 5) 16 and 17.
            wheels[i].SteerAngle = rear ? 0f : 12f + (i % 7);
        }

        // 200 steps of 0.02 s make 4 s of driving.
        for (var i = 0; i < 200; i++)
        {
            host.Physics.Step(0.02f);
            host.Physics.RaiseCallbacks();
        }
    }

    /// <summary>
    /// Rows of eight cars, 6 m apart, facing in turn towards the middle (each turned a little more), so they meet;
    /// their wheels in order.
    /// </summary>
    public static WheelCollider[] CarRows(int count)
    {
        var wheels = new List<WheelCollider>();
        for (var i = 0; i < count; i++)
        {
            var x = ((i % 8) - 3.5f) * 6f;
            // Rows fill from z = -15 upwards and are centred only at 32 cars (-15, -5, 5, 15); 8
            // cars all stand at -15. Across a row, x runs from -21 to 21.
            var z = ((i / 8) - 1.5f) * 10f;
            // Neighbours face opposite ways before the extra turn: car 0 heads 0 degrees, car 1
            // 187, car 2 14.
            var heading = (i % 2 == 0) ? 0f : 180f;
            wheels.AddRange(Car(new Vector3(x, 0.05f, z), Quaternion.Euler(0f, heading + (i * 7f), 0f)));
        }

        return [.. wheels];
    }

    /// <summary>A 1500 kg car: chassis, cabin, hood, boot, two bumpers, two doors, roof plate and exhaust; four wheels.</summary>
    public static WheelCollider[] Car(Vector3 position, Quaternion rotation)
    {
        var root = new SceneObject("Car") { Layer = 10 };
        root.Transform.SetPositionAndRotation(position, rotation);
        Box(root.Transform, "Chassis", new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.5f, 4.2f));
        Box(root.Transform, "Cabin", new Vector3(0f, 1.25f, -0.3f), new Vector3(1.6f, 0.5f, 2f));
        Box(root.Transform, "Hood", new Vector3(0f, 1.05f, 1.4f), new Vector3(1.6f, 0.1f, 1.2f));
        Box(root.Transform, "Boot", new Vector3(0f, 1.05f, -1.7f), new Vector3(1.6f, 0.1f, 0.7f));
        Box(root.Transform, "BumperFront", new Vector3(0f, 0.6f, 2.2f), new Vector3(1.8f, 0.25f, 0.2f));
        Box(root.Transform, "BumperRear", new Vector3(0f, 0.6f, -2.2f), new Vector3(1.8f, 0.25f, 0.2f));
        Box(root.Transform, "DoorLeft", new Vector3(-0.92f, 0.9f, 0f), new Vector3(0.08f, 0.6f, 1.1f));
        Box(root.Transform, "DoorRight", new Vector3(0.92f, 0.9f, 0f), new Vector3(0.08f, 0.6f, 1.1f));
        Box(root.Transform, "RoofPlate", new Vector3(0f, 1.55f, -0.3f), new Vector3(0.4f, 0.1f, 0.3f));
        var exhaust = new SceneObject("Exhaust", root.Transform) { Layer = 10 };
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.45f, -2.2f);
        var pipe = exhaust.AddComponent<CapsuleCollider>();
        pipe.Radius = 0.06f;
        pipe.Height = 0.4f;
        pipe.Direction = 2;

        // The only Rigidbody sits on the root, so the child colliders move as one body.
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        body.Drag = 0.05f;
        body.CenterOfMass = new Vector3(0f, 0.55f, 0f);

        // Front left, front right, rear left, rear right, with +Z as the front;
        // DriveInCirclesAndSettle relies on this order.
        Vector3[] corners = [new(-0.8f, 0.5f, 1.35f), new(0.8f, 0.5f, 1.35f), new(-0.8f, 0.5f, -1.35f), new(0.8f, 0.5f, -1.35f)];
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            // Wheels are direct children of the root: JointStepBenchmarks reaches the car's
            // Rigidbody through a wheel's parent.
            var wheelObject = new SceneObject("Wheel" + i, root.Transform) { Layer = 10 };
            wheelObject.Transform.LocalPosition = corners[i];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };
            wheel.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f };
            wheels[i] = wheel;
        }

        return wheels;
    }

    private static void Box(Transform? parent, string name, Vector3 localPosition, Vector3 size)
    {
        // Without a parent the box belongs to the arena, on layer 0, and its local position is its
        // world position; car parts go on layer 10.
        var obj = new SceneObject(name, parent) { Layer = parent is null ? 0 : 10 };
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
