/*
 * Runs fixed joints and hinges through whole physics steps on scene objects and judges them by
 * what shows outside the solver: poses, speeds, the joint's reported force and angle, and whether
 * the joint still exists. A test places its bodies, adds and sets up the joint, advances time with
 * Steps and then compares with a value worked out by hand, within the tolerance passed to Near. A
 * step lasts 0.02 s, so the step counts are chosen as times. Where a test sets a velocity, it
 * first lets at least one step pass with the joint in place. A joint given no ConnectedBody holds
 * its body to the world.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class JointTests : PhysicsTestBase
{
    /// <summary>
    /// The load is the weight alone, 10 × 9.81 = 98.1 N, so the two break forces lie on either side
    /// of it with room for solver error: 150 N must hold and 60 N must give way.
    /// </summary>
    [Theory]
    [InlineData(150f, false)] // holds 10 kg: 98.1 N
    [InlineData(60f, true)]
    public void JointBreaksOnlyAboveItsBreakForce(float breakForce, bool breaks)
    {
        var box = DynamicBox("Weight", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var joint = box.SceneObject.AddComponent<FixedJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = breakForce;
        // 30 steps are 0.6 s, in which a free body falls 0.5 × 9.81 × 0.6² = 1.77 m. The 0.5 m
        // drop asked for below takes about 16 steps, so the joint has to break early in the run.
        Steps(30);
        if (breaks)
        {
            Assert.False(joint.IsAlive(), "a broken joint is destroyed");
            Assert.True(box.Transform.Position.Y < 4.5f, "the weight fell");
        }
        else
        {
            Assert.True(joint.IsAlive());
            Near(98.1f, joint.CurrentForce.Magnitude, 2f, "force held");
            Near(5f, box.Transform.Position.Y, 0.01f, "hanging height");
        }
    }

    /// <summary>
    /// The force is checked as well as the height: a joint still tied to the destroyed body could
    /// exist and yet carry nothing.
    /// </summary>
    [Fact]
    public void AJointWhoseBodyIsReplacedHoldsTheNewBody()
    {
        // The joint keeps the body it found on its object; a body destroyed and another added must not leave it on the old one.
        var box = DynamicBox("Weight", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var joint = box.SceneObject.AddComponent<FixedJoint>();
        Steps(5);
        Near(5f, box.Transform.Position.Y, 0.01f, "hanging height");

        EngineObject.DestroyImmediate(box);
        // One step runs while the joint's object has no body at all; the joint has to outlast it
        // to take up the replacement.
        Steps(1);
        var replacement = box.SceneObject.AddComponent<Rigidbody>();
        // The same mass as before, so the same 98.1 N is expected from the joint.
        replacement.Mass = 10f;
        Steps(30);
        Assert.True(joint.IsAlive());
        Near(98.1f, joint.CurrentForce.Magnitude, 2f, "force held by the new body");
        Near(5f, replacement.Transform.Position.Y, 0.05f, "hanging height");
    }

    [Fact]
    public void TorqueAboveTheBreakTorqueBreaksAHinge()
    {
        var door = DynamicBox("Door", new Vector3(0.5f, 5f, 0f), new Vector3(1f, 1f, 0.1f), mass: 5f);
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.Forward; // gravity turns the door about z: a torque of 5 × 9.81 × 0.5 = 24.5 N m at first
        // A free hinge passes on no torque about its own axis, so the narrow limits are what make
        // it carry the door's weight: held at one degree, the door loads the hinge with about 24.5
        // N m against the 10 it can bear.
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -1f, Max = 1f };
        hinge.BreakTorque = 10f;
        Steps(10);
        Assert.False(hinge.IsAlive(), "the hinge broke under the door's torque");
    }

    [Fact]
    public void HingeSwingsFreelyAboutItsAxisAndStopsAtItsLimit()
    {
        var door = DynamicBox("Door", new Vector3(0.5f, 5f, 0f), new Vector3(1f, 0.2f, 0.2f), mass: 5f);
        door.AngularDrag = 0f;
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.Forward;
        Steps(20);

        // Free: it swings down about the anchor, which stays put.
        var anchor = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Near(new Vector3(0f, 5f, 0f), anchor, 0.02f, "anchor");
        Assert.True(door.Transform.Position.Y < 4.8f, "the door swung down");
        Assert.True(MathF.Abs(door.Transform.Position.Z) < 0.01f, "only about the axis");

        // Set 10 m along x from the first door, which goes on swinging during the steps below.
        var limited = DynamicBox("Limited", new Vector3(10.5f, 5f, 0f), new Vector3(1f, 0.2f, 0.2f), mass: 5f);
        var limit = limited.SceneObject.AddComponent<HingeJoint>();
        limit.Anchor = new Vector3(-0.5f, 0f, 0f);
        limit.Axis = Vector3.Forward;
        limit.UseLimits = true;
        limit.Limits = new JointLimits { Min = -30f, Max = 30f };
        // Two seconds let the door come to rest on its limit. It reaches out along +x from the
        // anchor, so gravity turns it negatively about z and it must settle at Min, -30 degrees,
        // give or take 3.
        Steps(100);
        Assert.InRange(limit.Angle, -33f, -27f);
    }

    /// <summary>
    /// The joint has to keep the 0.9 m gap the boxes started with, although unit cubes would need 1
    /// m to stand clear of each other.
    /// </summary>
    [Fact]
    public void JoinedBodiesDoNotCollideWithEachOther()
    {
        Floor();
        var a = DynamicBox("A", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 2f);
        var b = DynamicBox("B", new Vector3(0.9f, 0.5f, 0f), Vector3.One, mass: 2f); // overlapping by 0.1 m
        var joint = b.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = a;
        Steps(50);

        // Without the joint filter the overlap would push them apart.
        Near(0.9f, b.Transform.Position.X - a.Transform.Position.X, 0.01f, "gap");
    }

    /// <summary>
    /// Gravity and angular drag are off, so only the limit can change the bar's spin and the speed
    /// afterwards shows the bounciness directly.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void HingeLimitBouncesBackByItsBounciness(float bounciness, bool bounces)
    {
        var bar = DynamicBox("Bar", new Vector3(0.5f, 5f, 0f), new Vector3(1f, 0.1f, 0.1f), mass: 2f);
        bar.UseGravity = false;
        bar.AngularDrag = 0f;
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.Forward;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -20f, Max = 20f, Bounciness = bounciness };
        Steps(1);
        bar.AngularVelocity = new Vector3(0f, 0f, 4f); // swings about the anchor up into the upper limit
        // The centre's speed has to match the spin about the anchor, 4 rad/s × 0.5 m = 2 m/s
        // upwards; otherwise the joint would have to correct the motion and the bar would not
        // arrive at 4 rad/s.
        bar.Velocity = new Vector3(0f, 2f, 0f);
        // The bar covers 20 degrees at 229 degrees per second in about 0.09 s, within the fifth
        // step. By step 12 a bounce at 183 degrees per second has brought it back about 28
        // degrees, to near -8, still short of the lower limit, where a second bounce would turn
        // the sign.
        Steps(12);
        var speed = hinge.Velocity;

        // It swings at 4 rad/s = 229 degrees per second into the limit and leaves at e times that.
        if (bounces)
        {
            Near(-0.8f * 229.2f, speed, 15f, "speed after the bounce");
        }
        else
        {
            Assert.True(MathF.Abs(speed) < 5f && hinge.Angle > 19f, $"stopped at the limit: {hinge.Angle} degrees, {speed} degrees per second");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a lock beside the hinge, as a car's door has
    public void ASleepingDoorIsWokenAndHeldByTheCarItHangsOnInTheSameStep(bool locked)
    {
        var car = DynamicBox("Car", new Vector3(0f, 5f, 0f), new Vector3(1.8f, 0.5f, 4f), mass: 1500f);
        car.UseGravity = false;
        var door = DynamicBox("Door", new Vector3(1f, 5f, 0f), new Vector3(0.1f, 0.5f, 1f), mass: 25f);
        door.UseGravity = false;
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, 0.5f);
        hinge.Axis = Vector3.Up;
        hinge.UseLimits = true;
        // Min is 0, so the door starts right on its lower limit and the bouncy limit takes part in
        // the same solve as the hinge point.
        hinge.Limits = new JointLimits { Min = 0f, Max = 70f, Bounciness = 0.3f };
        hinge.ConnectedBody = car;
        if (locked)
        {
            door.SceneObject.AddComponent<FixedJoint>().ConnectedBody = car;
        }

        Steps(2);
        // The door is put to sleep before the car gets its speed, so that nothing but the joint
        // can wake it in the one step that follows.
        door.Sleep();
        car.Velocity = new Vector3(0f, 0f, 20f);
        Steps(1);

        // Left out of that step's solve, the door would stay behind by 20 m/s × 0.02 s = 0.4 m.
        Assert.False(door.IsSleeping, "the moving car woke its door");
        // The hinge point seen from each body: z 0.5 on the door, and x 1, z 0.5 on the car, as
        // the door's centre sits 1 m to the side of the car's.
        var onDoor = door.Transform.TransformPoint(new Vector3(0f, 0f, 0.5f));
        var onCar = car.Transform.TransformPoint(new Vector3(1f, 0f, 0.5f));
        Near(onCar, onDoor, 0.02f, "hinge point");
        Near(car.Velocity.Z, door.Velocity.Z, 0.5f, "door speed, the car's (which gave it some of its momentum)");
    }

    /// <summary>
    /// A free twin 5 m away gets the same gravity and spin, so any effect of the self-joint shows
    /// as a difference between the two.
    /// </summary>
    [Fact]
    public void ABodyJointedToItselfMovesAsAFreeOne()
    {
        var free = DynamicBox("Free", new Vector3(0f, 5f, 0f), Vector3.One, mass: 2f);
        var selfJointed = DynamicBox("SelfJointed", new Vector3(5f, 5f, 0f), Vector3.One, mass: 2f);
        var hinge = selfJointed.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.Forward;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -10f, Max = 10f };
        hinge.ConnectedBody = selfJointed;
        Steps(1);
        // The spin would expose a joint that acted: its x and y parts lie across the hinge axis,
        // and 3 rad/s about z for 0.4 s is about 69 degrees, far past the 10 degree limit.
        free.AngularVelocity = selfJointed.AngularVelocity = new Vector3(1f, 2f, 3f);
        Steps(20);

        Assert.True(hinge.IsAlive(), "it holds nothing, so nothing breaks it");
        Near(free.Transform.Position + new Vector3(5f, 0f, 0f), selfJointed.Transform.Position, 1e-4f, "position");
        Near(free.AngularVelocity, selfJointed.AngularVelocity, 1e-4f, "spin");
    }

    /// <summary>
    /// The door is moved both by its parent's transform and by its own body. Its local position
    /// must stay the same, so the car's motion may be neither counted twice nor lost.
    /// </summary>
    [Fact]
    public void ABodyOnAChildObjectOfAMovingBodyStaysWhereItsJointHoldsIt()
    {
        // The child's body joins the world before its parent's, as a part made before its car does.
        var car = new SceneObject("Car");
        var door = new SceneObject("Door", car.Transform);
        door.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, 1f);
        var doorBody = door.AddComponent<Rigidbody>();
        doorBody.Mass = 8f;
        doorBody.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
        var carBody = car.AddComponent<Rigidbody>();
        carBody.Mass = 1500f;
        carBody.UseGravity = false;
        door.AddComponent<FixedJoint>().ConnectedBody = carBody;
        Steps(1);
        carBody.Velocity = new Vector3(0f, 0f, 15f);
        var widest = 0f;
        for (var i = 0; i < 20; i++)
        {
            Steps(1);
            // The largest offset over the run is kept, since a door that strayed for a step and
            // came back would pass a check made only at the end. The car moves about 0.3 m a step,
            // thirty times the 0.01 m allowed.
            widest = MathF.Max(widest, (door.Transform.LocalPosition - new Vector3(1f, 0f, 0f)).Magnitude);
        }

        Assert.True(widest < 0.01f, $"the door strayed {widest} m from its place on the car");
        // The resting door takes its share of the car's momentum: 15 × 1500 / 1508 m/s.
        Near(14.92f, doorBody.Velocity.Z, 0.1f, "the door moves with the car");
    }
}
