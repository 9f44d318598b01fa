using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// Light parts on a 1500 kg car, where a solver turns overlaps and mass ratios into explosions: a 1 kg
/// bumper breaking off inside or against its car, an 8 kg door on its hinge struck by another car,
/// parts starting against their car or joint partner. Nothing may leave faster than twice the impact.
/// </summary>
public sealed class LightPartTests : PhysicsTestBase
{
    /// <summary>Breaks a part off its car in the car's first contact callback, as the game's damage does.</summary>
    private sealed class BreakOnContact : Behaviour
    {
        public TestCar? Car;
        public SceneObject? Part;
        public float PartMass = 1f;
        public Rigidbody? Broken;

        protected internal override void OnContactBegin(Collision collision)
        {
            if (Broken is null && Car is not null && Part is not null)
            {
                Broken = Car.BreakOff(Part, PartMass);
            }
        }
    }

    /// <summary>Steps one at a time and returns the fastest speed (m/s) any of the bodies reached.</summary>
    private float FastestOver(int steps, params Func<Rigidbody?>[] bodies)
    {
        var fastest = 0f;
        for (var i = 0; i < steps; i++)
        {
            Steps(1);
            foreach (var get in bodies)
            {
                if (get() is { } body && body.IsAlive())
                {
                    Assert.True(body.Position.IsFinite() && body.Velocity.IsFinite(), $"{body.Name} went non-finite at step {i}");
                    fastest = MathF.Max(fastest, body.Velocity.Magnitude);
                }
            }
        }

        return fastest;
    }

    [Theory]
    [InlineData(5f, 2.2f)]    // against the chassis' front face
    [InlineData(16.7f, 2.2f)]
    [InlineData(16.7f, 2.0f)] // 10 cm inside the chassis
    [InlineData(25f, 1.9f)]
    public void ABumperBrokenOffOnAWallLeavesNoFasterThanTwiceTheImpactSpeed(float impactSpeed, float bumperZ)
    {
        Floor();
        StaticBox("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(20f, 3f, 1f));
        var car = new TestCar(Vector3.Zero);
        var bumper = car.AddBumper();
        bumper.Transform.LocalPosition = new Vector3(0f, 0.6f, bumperZ);
        var breaker = car.Root.AddComponent<BreakOnContact>();
        breaker.Car = car;
        breaker.Part = bumper;
        Steps(1);
        car.Body.Velocity = new Vector3(0f, 0f, impactSpeed);

        var fastest = FastestOver(150, () => car.Body, () => breaker.Broken);

        Assert.NotNull(breaker.Broken);
        Assert.True(fastest <= 2f * impactSpeed, $"fastest body {fastest} m/s after a {impactSpeed} m/s impact");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    public void APartBrokenOffInsideItsCarAtRestIsPushedOutGently(float depth)
    {
        Floor();
        var car = new TestCar(Vector3.Zero);
        var bumper = car.AddBumper();
        bumper.Transform.LocalPosition = new Vector3(0f, 0.6f, 2.2f - depth);
        Steps(30);
        var part = car.BreakOff(bumper);

        var fastest = FastestOver(100, () => car.Body, () => part);

        // Out no faster than the push-out cap (and what a fall from the car adds).
        Assert.True(fastest <= 5f, $"fastest body {fastest} m/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the derby car's numbers: the lock and the hinge give way
    public void ADoorOnItsHingeStruckByACarAt60KmHStaysBelowTwiceTheImpactSpeed(bool breakable)
    {
        const float impact = 60f / 3.6f;
        Floor();
        var struck = new TestCar(Vector3.Zero);
        var door = breakable ? struck.AddDoor(-1f, 4000f, 800f, 800f) : struck.AddDoor(-1f);
        var striker = new TestCar(new Vector3(-6f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        Steps(20);
        striker.Body.Velocity = new Vector3(impact, 0f, 0f);

        var fastest = FastestOver(150, () => struck.Body, () => striker.Body, () => door);

        Assert.True(fastest <= 2f * impact, $"fastest body {fastest} m/s after a {impact} m/s impact");
        if (!breakable)
        {
            // The hinge held: the door's front edge is still at the car's hinge point.
            var hinge = door.Transform.TransformPoint(new Vector3(0f, 0f, 0.5f));
            var onCar = struck.Root.Transform.TransformPoint(new Vector3(-0.95f, 0.85f, 0.4f));
            Assert.True((hinge - onCar).Magnitude < 0.05f, $"the hinge opened by {(hinge - onCar).Magnitude} m");
        }
    }

    [Fact]
    public void ADoorThatCollidesWithItsCarAndStartsInsideItComesOutGently()
    {
        Floor();
        var car = new TestCar(Vector3.Zero);
        var door = car.AddDoor(1f);
        door.Transform.LocalPosition = new Vector3(0.85f, 0.85f, -0.1f); // 10 cm into the chassis
        foreach (var joint in door.SceneObject.GetComponents<Joint>())
        {
            joint.EnableCollision = true;
        }

        var fastest = FastestOver(100, () => car.Body, () => door);

        Assert.True(fastest <= 5f, $"fastest body {fastest} m/s");
    }

    [Fact]
    public void APartPulledAwayFromItsJointIsDrawnBackGently()
    {
        Floor();
        var car = new TestCar(Vector3.Zero);
        var door = car.AddDoor(-1f);
        Steps(10);

        // Torn 30 cm off its hinge and lock (as a hit does in one step): the joints draw it back.
        door.Position += new Vector3(-0.3f, 0f, 0f);
        var fastest = FastestOver(50, () => car.Body, () => door);

        Assert.True(fastest <= 5f, $"fastest body {fastest} m/s");
        var hinge = door.Transform.TransformPoint(new Vector3(0f, 0f, 0.5f));
        var onCar = car.Root.Transform.TransformPoint(new Vector3(-0.95f, 0.85f, 0.4f));
        Assert.True((hinge - onCar).Magnitude < 0.02f, $"the hinge is {(hinge - onCar).Magnitude} m open");
    }

    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(30f, 0f, 1f)]
    [InlineData(30f, 20f, 1f)]  // spinning: its corners reach the wall first
    [InlineData(30f, 0f, 1500f)]
    public void ASpeculativeContactRemovesNoMoreThanTheApproachSpeed(float speed, float spin, float mass)
    {
        StaticBox("Wall", new Vector3(0f, 0f, 3f), new Vector3(20f, 20f, 1f));
        var box = DynamicBox("Box", Vector3.Zero, new Vector3(0.6f, 0.3f, 0.6f), mass);
        box.UseGravity = false;
        box.AngularDrag = 0f;
        box.MaxAngularVelocity = 100f;
        box.Velocity = new Vector3(0f, 0f, speed);
        box.AngularVelocity = new Vector3(0f, spin, 0f);

        var fastestBack = 0f;
        for (var i = 0; i < 30; i++)
        {
            Steps(1);
            fastestBack = MathF.Max(fastestBack, -box.Velocity.Z);
            Assert.True(box.Velocity.Magnitude <= speed + (spin * 0.45f) + 0.01f, $"step {i}: {box.Velocity.Magnitude} m/s");
        }

        // No bounciness: it stops at the wall rather than being thrown back.
        Assert.True(fastestBack < 0.5f + (spin * 0.45f), $"thrown back at {fastestBack} m/s");
        Assert.True(box.Transform.Position.Z < 2.5f, "it did not pass the wall");
    }

    [Theory]
    [InlineData(30f, 45f, 0.2f)]
    [InlineData(60f, 20f, 0.3f)]
    [InlineData(80f, 70f, 0.1f)]
    [InlineData(15f, 85f, 0.4f)]
    public void ABumperWedgedTurnedInsideADrivingCarDoesNotSpinUp(float pitch, float yaw, float depth)
    {
        Floor();
        var car = new TestCar(Vector3.Zero);
        var bumper = car.AddBumper();
        bumper.Transform.LocalPosition = new Vector3(0.3f, 0.6f, 2.2f - depth);
        bumper.Transform.LocalRotation = Quaternion.Euler(pitch, yaw, 0f);
        Steps(10);
        var part = car.BreakOff(bumper);
        car.Drive(400f);

        // Squeezed out, the bumper may be kicked for a step (20 to 90 rad/s, by the last bits of the machine's
        // maths library); spun up, it would keep turning. So its spin is averaged over each half second.
        const int window = 25;
        var spins = new float[100];
        var fastest = 0f;
        for (var i = 0; i < spins.Length; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, MathF.Max(part.Velocity.Magnitude, car.Body.Velocity.Magnitude));
            spins[i] = part.AngularVelocity.Magnitude;
        }

        var fastestSpin = Enumerable.Range(0, spins.Length - window + 1).Max(i => spins.Skip(i).Take(window).Average());
        Assert.True(fastest <= 10f, $"fastest body {fastest} m/s");
        Assert.True(fastestSpin <= 20f, $"the bumper spun at {fastestSpin} rad/s over half a second");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 5f)]
    [InlineData(40f, 15f)]
    public void ABumperUnderItsCarsFrontWheelsStaysBelowThePushOutSpeed(float roll, float yaw)
    {
        Floor();
        var car = new TestCar(new Vector3(0f, 0.15f, 0f));
        var bumper = car.AddBumper();
        bumper.Transform.LocalPosition = new Vector3(0f, -0.05f, 1.35f);
        bumper.Transform.LocalRotation = Quaternion.Euler(roll, yaw, 0f);
        var part = car.BreakOff(bumper);
        car.Drive(300f, 0f, 10f);

        var fastest = FastestOver(150, () => car.Body, () => part);
        Assert.True(fastest <= 10f, $"fastest body {fastest} m/s");
        Assert.True(part.AngularVelocity.Magnitude < 45f, $"the bumper spins at {part.AngularVelocity.Magnitude} rad/s");
    }
}
