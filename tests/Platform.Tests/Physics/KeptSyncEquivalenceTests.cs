/*
 * Plays one scripted scene on two hosts and compares the recorded simulation state step by step.
 * Play builds the scene, wraps the host's physics step so that a Snapshot is taken after each one,
 * then drives the car and applies the scripted changes frame by frame. The two runs differ only in
 * a request, made ahead of each step, to sync every collider. The test then walks both recordings
 * by frame and index, so both runs have to create their bodies, shapes and wheels in the same
 * order.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// A step's sync with nothing placed, layered or shaped anew goes over a kept list only (the wheels, the
/// colliders with a material, those not yet given the default one) and leaves the others alone. The same
/// scripted scene, played once so and once with every sync going over every collider, must give the same
/// simulation bit for bit at every step: a car driven and steered, materials set, swapped, changed and taken
/// away on moving and static colliders, a trigger switched, a layer changed, a wheel's settings changed.
/// </summary>
public sealed class KeptSyncEquivalenceTests : PhysicsTestBase
{
    /// <summary>
    /// The last scripted change comes at frame 160 and the brakes let go at 175, which leaves 45
    /// frames for a late difference to grow and show. At 0.02 s a frame the scene lasts 4.4 s.
    /// </summary>
    private const int Frames = 220;

    [Fact]
    public void AStepsSyncOfItsKeptListGivesWhatASyncOfEveryColliderGives()
    {
        // The scene builders are given no host, so the first play runs to its end before the
        // second host is made. Keep that order.
        var kept = Play(Host, everyCollider: false);
        using var other = new Host(CreateOptions());
        var full = Play(other, everyCollider: true);

        for (var frame = 0; frame < Frames; frame++)
        {
            // The names come from the full run alone and are not compared. The length check ahead
            // of the loop keeps both indexes in range when one run holds more bodies, shapes or
            // wheels than the other.
            var (names, expected) = full[frame];
            var actual = kept[frame].Bits;
            Assert.Equal(expected.Length, actual.Length);
            for (var i = 0; i < expected.Length; i++)
            {
                // Comparing the bits as integers is stricter than comparing floats: 0 and -0
                // differ, while a NaN equals another NaN with the same bits.
                Assert.True(expected[i] == actual[i], $"frame {frame}, {names[i]}: every collider synced gives {BitConverter.Int32BitsToSingle(expected[i])} ({expected[i]:X8}), the kept list {BitConverter.Int32BitsToSingle(actual[i])} ({actual[i]:X8})");
            }
        }
    }

    /// <summary>The scripted scene on the host; after every physics step what the simulation holds, as bits with their names.</summary>
    private static List<(string[] Names, int[] Bits)> Play(Host host, bool everyCollider)
    {
        var world = host.Physics;
        world.Core.TimeToSleep = 0f;
        Floor();
        var ramp = StaticBox("Ramp", new Vector3(4f, 0.2f, 8f), new Vector3(4f, 0.4f, 3f), Quaternion.Euler(-8f, 0f, 0f));
        var car = new TestCar(Vector3.Zero);
        var slippery = new PhysicsMaterial("Slippery") { DynamicFriction = 0.15f, StaticFriction = 0.2f, Bounciness = 0.5f, BounceCombine = PhysicsMaterialCombine.Maximum };
        var rubber = new PhysicsMaterial("Rubber") { DynamicFriction = 1.1f, StaticFriction = 1.2f, FrictionCombine = PhysicsMaterialCombine.Multiply };
        var bouncy = DynamicBox("Bouncy", new Vector3(-3f, 2f, 3f), new Vector3(0.6f, 0.6f, 0.6f), 5f);
        bouncy.GetComponent<BoxCollider>()!.Material = slippery;
        var plain = DynamicBox("Plain", new Vector3(3f, 1.5f, -3f), new Vector3(0.8f, 0.4f, 0.8f), 20f);
        plain.Velocity = new Vector3(-2f, 0f, 1f);
        var sensor = DynamicBox("Sensor", new Vector3(0f, 3f, -6f), new Vector3(0.5f, 0.5f, 0.5f), 2f);

        var snapshots = new List<(string[], int[])>(Frames);
        // The host's own step is held in a local before the property is replaced. Reading the
        // property inside the wrapper would make it call itself without end.
        var physicsStep = host.PhysicsStep!;
        host.PhysicsStep = delta =>
        {
            if (everyCollider)
            {
                // Asked for before the step runs, and again at each step, so that it covers the
                // sync inside that step.
                world.SyncEveryColliderNext();
            }

            physicsStep(delta);
            snapshots.Add(Snapshot(world));
        };

        for (var frame = 0; frame < Frames; frame++)
        {
            // The steering changes every 25 frames through -18, 0 and 18: at frame 60, 60 / 25 is
            // 2, 2 % 3 - 1 is 1, so it steers 18. The motor stops at frame 120, the car rolls
            // until 150 and brakes through frame 174.
            car.Drive(motorPerRearWheel: frame < 120 ? 700f : 0f, brakePerWheel: frame is >= 150 and < 175 ? 2500f : 0f, steer: (frame / 25 % 3 - 1) * 18f);
            switch (frame)
            {
                case 30:
                    ramp.GetComponent<BoxCollider>()!.Material = rubber;
                    break;
                case 60:
                    plain.GetComponent<BoxCollider>()!.Material = rubber;
                    break;
                case 70:
                    sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
                    break;
                case 90:
                    // A material changed in place is read again by the colliders that use it.
                    slippery.DynamicFriction = 0.9f;
                    // By now rubber is on the static ramp (since frame 30) and on the moving plain
                    // box (since 60), so this one change must reach both kinds of collider.
                    rubber.Bounciness = 0.3f;
                    break;
                case 100:
                    sensor.GetComponent<BoxCollider>()!.IsTrigger = false;
                    car.Wheels[0].SuspensionDistance = 0.25f;
                    break;
                case 120:
                    // Takes away the rubber worn since frame 60, so a collider leaves the group
                    // that has a material while the scene runs.
                    plain.GetComponent<BoxCollider>()!.Material = null;
                    break;
                case 140:
                    bouncy.SceneObject.Layer = 4;
                    break;
                case 160:
                    bouncy.Velocity = new Vector3(6f, 5f, 0f);
                    car.Wheels[3].ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1.2f, AsymptoteSlip = 0.7f, AsymptoteValue = 0.8f, Stiffness = 0.8f };
                    break;
            }

            host.StepFrame();
        }

        // Holds only if each frame ran exactly one physics step. The comparison needs this, as it
        // uses the position in the list as the frame number.
        Assert.Equal(Frames, snapshots.Count);
        return snapshots;
    }

    /// <summary>
    /// Lists the state in index order, bodies first, then shapes, then wheels, so the same position
    /// means the same value in both runs.
    /// </summary>
    private static (string[], int[]) Snapshot(PhysicsWorld world)
    {
        var core = world.Core;
        var names = new List<string>();
        var bits = new List<int>();
        // Fills both lists together, so names[i] belongs to bits[i].
        void Add(string name, float value)
        {
            names.Add(name);
            bits.Add(BitConverter.SingleToInt32Bits(value));
        }

        void AddVector(string name, Vector3 v)
        {
            Add(name + ".x", v.X);
            Add(name + ".y", v.Y);
            Add(name + ".z", v.Z);
        }

        // Starts at 1, so body 0 is not recorded. A difference in it would show only through its
        // effect on the others.
        for (var i = 1; i < core.BodyCount; i++)
        {
            ref var b = ref core.Bodies[i];
            AddVector($"body {i} position", b.Position);
            AddVector($"body {i} rotation", new Vector3(b.Rotation.X, b.Rotation.Y, b.Rotation.Z));
            Add($"body {i} rotation.w", b.Rotation.W);
            AddVector($"body {i} velocity", b.Velocity);
            AddVector($"body {i} spin", b.AngularVelocity);
        }

        for (var i = 0; i < core.ShapeCount; i++)
        {
            ref var s = ref core.Shapes[i];
            Add($"shape {i} static friction", s.StaticFriction);
            Add($"shape {i} dynamic friction", s.DynamicFriction);
            Add($"shape {i} bounciness", s.Bounciness);
            // Packs both modes into one number. Different pairs stay different as long as the
            // bounce mode's number is below 8.
            Add($"shape {i} combines", ((int)s.FrictionCombine * 8) + (int)s.BounceCombine);
            // The lowest bit is the trigger and the rest the layer: layer 4 without trigger gives
            // 8, layer 0 with trigger gives 1.
            Add($"shape {i} layer and trigger", (s.Layer * 2) + (s.IsTrigger ? 1 : 0));
            AddVector($"shape {i} local position", s.LocalPosition);
        }

        for (var i = 0; i < core.WheelCount; i++)
        {
            ref var w = ref core.Wheels[i];
            Add($"wheel {i} motor", w.MotorTorque);
            Add($"wheel {i} brake", w.BrakeTorque);
            Add($"wheel {i} steer", w.SteerAngle);
            Add($"wheel {i} suspension", w.SuspensionDistance);
            Add($"wheel {i} forward grip", w.ForwardFriction.ExtremumValue);
            Add($"wheel {i} compression", w.Compression);
            Add($"wheel {i} spin", w.AngularVelocity);
        }

        return (names.ToArray(), bits.ToArray());
    }
}
