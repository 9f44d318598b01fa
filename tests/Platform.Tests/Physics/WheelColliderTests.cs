using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class WheelColliderTests : PhysicsTestBase
{
    private TestCar SettledCar(Quaternion? rotation = null)
    {
        Floor();
        var car = new TestCar(new Vector3(0f, 0.05f, 0f), rotation);
        Steps(100);
        return car;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CarRestsStillOnFlatGroundAtTheSuspensionsTargetPosition(bool maySleep)
    {
        // Awake, nothing but the solver holds it: no creep from the suspension or the free wheels.
        World.Core.TimeToSleep = maySleep ? 0.5f : 0f;
        var car = SettledCar();
        var start = car.Root.Transform.Position;
        Steps(150);
        var moved = (car.Root.Transform.Position - start).Magnitude;
        Assert.True(moved < 0.005f, $"the resting car moved {moved} m");
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit), $"{wheel.Name} is grounded");
            Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.05f && MathF.Abs(hit.ForwardSlip) < 0.05f, $"{wheel.Name} slips at rest: {hit.ForwardSlip}, {hit.SidewaysSlip}");

            // A quarter of 1500 kg at 9.81 m/s² on each wheel, at half compression.
            Near(3679f, hit.Force, 150f, wheel.Name + " load");
            wheel.GetWorldPose(out var centre, out _);
            Near(0.35f, centre.Y, 0.03f, wheel.Name + " centre height");
        }
    }

    [Fact]
    public void FullThrottleInFirstGearAcceleratesAtAboutFourMetresPerSecondSquared()
    {
        var car = SettledCar();
        car.Drive(motorPerRearWheel: 1150f);
        Steps(100);

        // 2 × 1150 N m / 0.35 m / 1500 kg = 4.38 m/s² before drag; over 2 s about 8.5 m/s.
        var acceleration = car.ForwardSpeed / 2f;
        Assert.InRange(acceleration, 3.6f, 4.5f);
        Assert.True(car.Wheels[2].Rpm > 0f && car.Wheels[0].Rpm > 0f, "driven and free wheels roll forward");
        Assert.True(car.Wheels[2].GetGroundHit(out var hit) && hit.ForwardSlip < 0f, "a driving tyre's forward slip is negative");
    }

    [Fact]
    public void FullBrakeLocksTheWheelsAndStopsWithoutCreepingOrRollingBack()
    {
        var car = SettledCar();
        car.Drive(motorPerRearWheel: 1150f);
        Steps(150);
        Assert.True(car.ForwardSpeed > 10f);

        var brakeSpeed = car.ForwardSpeed;
        var brakeStart = car.Root.Transform.Position.Z;
        car.Drive(motorPerRearWheel: 0f, brakePerWheel: 10000f);
        Steps(5);
        Assert.True(car.Wheels[0].GetGroundHit(out var braking) && braking.ForwardSlip > 0f, "a braking tyre's forward slip is positive");
        // The body rocks back on its springs once stopped; the wheels must not turn backwards.
        var furthest = float.NegativeInfinity;
        var slowestSpin = float.PositiveInfinity;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            furthest = MathF.Max(furthest, car.Root.Transform.Position.Z);
            slowestSpin = MathF.Min(slowestSpin, MathF.Min(car.Wheels[0].Rpm, car.Wheels[2].Rpm));
        }

        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.01f, $"stopped, at {car.ForwardSpeed} m/s");

        // Locked tyres slide on the asymptote of the forward curve (1): about v² / 2g to a stop.
        var expected = brakeSpeed * brakeSpeed / (2f * 9.81f);
        var distance = car.Root.Transform.Position.Z - brakeStart;
        Assert.True(distance > 0.85f * expected && distance < 1.15f * expected, $"stopped in {distance} m from {brakeSpeed} m/s, expected about {expected} m");
        Assert.True(slowestSpin > -1f, $"no wheel turned backwards (slowest {slowestSpin} rpm)");
        Assert.True(car.Root.Transform.Position.Z > furthest - 0.03f, $"rolled back {furthest - car.Root.Transform.Position.Z} m from where it stopped");
        foreach (var wheel in car.Wheels)
        {
            Assert.True(MathF.Abs(wheel.Rpm) < 1f, $"{wheel.Name} is locked at {wheel.Rpm} rpm");
        }

        var stopped = car.Root.Transform.Position;
        Steps(100);

        var creep = (car.Root.Transform.Position - stopped).Magnitude;
        Assert.True(creep < 0.005f, $"crept {creep} m after stopping");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void SteeringTurnsTheCarTowardsTheSteeredSide(float steer)
    {
        var car = SettledCar();
        car.Drive(motorPerRearWheel: 1150f);
        Steps(75);
        car.Drive(motorPerRearWheel: 300f, steer: steer);
        var startHeading = car.Root.Transform.Forward;
        Steps(100);
        var heading = car.Root.Transform.Forward;
        var turned = Vector3.SignedAngle(startHeading, heading, Vector3.Up);
        Assert.True(MathF.Sign(turned) == MathF.Sign(steer) && MathF.Abs(turned) > 30f, $"turned {turned} degrees for a steer of {steer}");
        Assert.True(car.Wheels[2].IsGrounded && car.Wheels[3].IsGrounded, "stays on its wheels");
    }

    [Fact]
    public void SidewaysSlipStaysLowInAGentleTurnAndHighInAHardSlide()
    {
        var car = SettledCar();
        car.Drive(motorPerRearWheel: 1150f);
        Steps(75);
        car.Drive(motorPerRearWheel: 200f, steer: 4f);
        var gentle = 0f;
        for (var i = 0; i < 50; i++)
        {
            Steps(1);
            gentle = MathF.Max(gentle, car.MaxSidewaysSlip());
        }

        Assert.True(gentle < 0.425f, $"gentle turn slip {gentle}");

        // Thrown sideways at 12 m/s: the tyres slide across their rolling direction.
        car.Drive(0f);
        car.Body.Velocity = car.Root.Transform.Right * 12f;
        Steps(3);
        var slide = car.MaxSidewaysSlip();
        Assert.True(slide > 0.425f, $"hard slide slip {slide}");
    }

    [Fact]
    public void CarDrivesOnWithABrokenWheelAndSurvivesACollapsedAxle()
    {
        var car = SettledCar();
        car.Wheels[1].Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        Steps(50);
        car.Drive(motorPerRearWheel: 1150f);
        Steps(100);
        Assert.True(car.ForwardSpeed > 4f, $"drives on at {car.ForwardSpeed} m/s");

        car.Wheels[0].Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        car.Wheels[1].Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Steps(150);
        var p = car.Root.Transform.Position;
        Assert.True(p.IsFinite() && car.Body.Velocity.IsFinite() && float.IsFinite(car.Wheels[0].Rpm), "nothing blew up");
        Assert.True(p.Y > -0.5f && p.Y < 1f, $"the car stays on the ground, at {p.Y}");
    }

    // A wheel in the air spins up from its motor against its own damping, and no further than 500 rad/s either
    // way: a collapsed axle (radius 1 mm, its spin's inertia at the floor of 1e-4 kg m²) would otherwise reach
    // about 1,900 rad/s at once, and a 0.35 m wheel under 3,000 N m goes on past 900 rad/s within the steps here.
    [Theory]
    [InlineData(3000f, 0.35f, 500f)]
    [InlineData(-3000f, 0.35f, -500f)]
    [InlineData(500f, 0.001f, 500f)]
    [InlineData(-500f, 0.001f, -500f)]
    public void AWheelDrivenPastTheSpinLimitStaysAtIt(float motor, float radius, float spin)
    {
        var car = new TestCar(new Vector3(0f, 20f, 0f));
        car.Body.UseGravity = false;
        foreach (var wheel in car.Wheels)
        {
            wheel.Radius = radius;
        }

        car.Drive(motorPerRearWheel: motor);
        Steps(20);

        var rpm = spin * (60f / (2f * MathF.PI));
        Assert.True(!car.Wheels[2].IsGrounded && !car.Wheels[3].IsGrounded, "the wheels turn in the air");
        Assert.True(WheelSolver.MaxSpin == MathF.Abs(spin), "the rows are at the limit of 500 rad/s");
        Assert.Equal((rpm, rpm, 0f), (car.Wheels[2].Rpm, car.Wheels[3].Rpm, car.Wheels[0].Rpm));
    }

    [Fact]
    public void TyresWhoseFrictionCurvesGoBelowZeroGripNothingAndTheStepGoesOn()
    {
        // Curves are the game's to set: one below zero asks for grip the wrong way, which no tyre has.
        var car = SettledCar();
        foreach (var wheel in car.Wheels)
        {
            wheel.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = -1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = -1f, Stiffness = 1f };
            wheel.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = -0.9f, AsymptoteSlip = 1f, AsymptoteValue = -0.9f, Stiffness = 1f };
        }

        car.Drive(motorPerRearWheel: 1150f);
        Steps(100);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f, $"spinning tyres without grip moved the car at {car.ForwardSpeed} m/s");
        Assert.True(car.Wheels[2].Rpm > 100f, $"the driven wheel spins freely at {car.Wheels[2].Rpm} rpm");
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit) && hit.Force > 1000f, $"{wheel.Name} still carries the car");
        }
    }

    [Fact]
    public void CarsDrivingOverATiledFloorFindTheTileUnderEveryWheel()
    {
        // Tiles of a few centimetres' steps with nothing beneath: a wheel whose tile the cast misses
        // drops through. Two cars, so the level's tree is walked for more than one car per step.
        for (var ix = -5; ix < 5; ix++)
        {
            for (var iz = -3; iz < 30; iz++)
            {
                var top = ((((ix * 7) + (iz * 3)) % 3) + 3) % 3 * 0.01f;
                StaticBox($"Tile{ix},{iz}", new Vector3((ix + 0.5f) * 1.5f, top - 0.25f, (iz + 0.5f) * 1.5f), new Vector3(1.5f, 0.5f, 1.5f));
            }
        }

        TestCar[] cars = [new(new Vector3(-2.6f, 0.07f, 0f)), new(new Vector3(2.3f, 0.07f, 0.4f))];
        Steps(50);
        cars[0].Drive(motorPerRearWheel: 900f);
        cars[1].Drive(motorPerRearWheel: 700f, steer: 4f);
        for (var step = 0; step < 150; step++)
        {
            Steps(1);
            foreach (var car in cars)
            {
                foreach (var wheel in car.Wheels)
                {
                    Assert.True(wheel.GetGroundHit(out var hit), $"{wheel.Name} of the car at {car.Root.Transform.Position} is grounded at step {step}");
                    var box = hit.Collider!.Bounds;
                    box.Expand(2e-3f);
                    Assert.True(box.Contains(hit.Point), $"{wheel.Name}'s hit {hit.Point} lies on its tile {hit.Collider.Name}");
                }
            }
        }

        Assert.All(cars, car => Assert.True(car.Root.Transform.Position.Z > 6f, $"the car crossed several tiles, to {car.Root.Transform.Position}"));
    }

    [Fact]
    public void CarsHalfOnALooseSlabFindTheSlabUnderTheWheelsAboveItAndTheFloorUnderTheRest()
    {
        // A moving body under some wheels of a car and not under others, and under two cars: each
        // wheel's cast must find what lies under that wheel, whatever its car's other wheels meet.
        World.Core.TimeToSleep = 0f;
        var floor = Floor();
        var slab = DynamicBox("Slab", new Vector3(0f, 0.06f, 2.1f), new Vector3(4f, 0.12f, 3f), mass: 3000f);
        TestCar[] cars = [new(new Vector3(0f, 0.15f, 0f)), new(new Vector3(0f, 0.15f, 4.6f))];
        Steps(100);
        (TestCar Car, int Wheel, SceneObject Ground)[] expected =
        [
            (cars[0], 0, slab.SceneObject), (cars[0], 1, slab.SceneObject), (cars[0], 2, floor), (cars[0], 3, floor),
            (cars[1], 0, floor), (cars[1], 1, floor), (cars[1], 2, slab.SceneObject), (cars[1], 3, slab.SceneObject),
        ];
        for (var step = 0; step < 20; step++)
        {
            Steps(1);
            foreach (var (car, index, ground) in expected)
            {
                var wheel = car.Wheels[index];
                Assert.True(wheel.GetGroundHit(out var hit), $"{wheel.Name} of the car at {car.Root.Transform.Position} is grounded at step {step}");
                Assert.Same(ground, hit.Collider!.SceneObject);
            }
        }
    }

    [Fact]
    public void AWheelWhoseGroundIsReplacedReportsTheNewGround()
    {
        // The new floor may take the old one's place in the world: the hit must name the floor now under the wheel.
        var old = Floor();
        var car = new TestCar(new Vector3(0f, 0.05f, 0f));
        Steps(100);
        Assert.All(car.Wheels, wheel => Assert.True(wheel.GetGroundHit(out var hit) && hit.Collider!.SceneObject == old, $"{wheel.Name} stands on the first floor"));
        EngineObject.DestroyImmediate(old);
        var replacement = Floor();
        Steps(2);
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit), $"{wheel.Name} is grounded");
            Assert.Same(replacement, hit.Collider!.SceneObject);
        }
    }

    [Fact]
    public void InactiveWheelStopsAndReportsNoGround()
    {
        var car = SettledCar();
        car.Wheels[3].SceneObject.SetActive(false);
        Steps(2);
        Assert.False(car.Wheels[3].IsGrounded);
        Assert.False(car.Wheels[3].GetGroundHit(out var hit));
        Assert.Equal(default, hit.Point);
        Assert.Equal(0f, car.Wheels[3].Rpm);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 1.125f)]
    [InlineData(0.4f, 1.5f)]
    [InlineData(0.6f, 1.25f)]
    [InlineData(0.8f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.4f, 1.5f)]
    public void FrictionCurveRisesToItsExtremumThenSettlesOnItsAsymptote(float slip, float expected)
    {
        var curve = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };
        Near(expected, curve.Evaluate(slip), 1e-3f, $"curve at {slip}");
    }

    [Theory]
    [InlineData(10f, 10000f, false)]
    [InlineData(10f, 0f, true)]
    public void BrakedCarHoldsOnASlopeAndAFreeOneRollsDown(float slopeDegrees, float brake, bool rolls)
    {
        World.Core.TimeToSleep = 0f;
        var slope = Quaternion.AngleAxis(-slopeDegrees, Vector3.Right); // rising towards +z
        StaticBox("Slope", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 80f), slope);
        var car = new TestCar((slope * Vector3.Up) * 0.05f, slope);
        car.Drive(0f, brakePerWheel: brake);
        Steps(100);
        var start = car.Root.Transform.Position;
        Steps(100);
        var moved = (car.Root.Transform.Position - start).Magnitude;
        if (rolls)
        {
            Assert.True(moved > 1f && car.ForwardSpeed < 0f, $"rolled back {moved} m");
        }
        else
        {
            Assert.True(moved < 0.01f, $"the braked car slid {moved} m");
        }
    }

    [Fact]
    public void TheWorldPoseTurnsWithEachNewSteerAngleAtOnce()
    {
        // The pose keeps the last steer turn while the angle holds; each change, with or without a
        // step between, must show in the axle's heading straight away.
        var car = SettledCar(Quaternion.Euler(0f, 40f, 0f));
        var wheel = car.Wheels[0];
        foreach (var (steer, step) in new[] { (0f, false), (30f, false), (30f, true), (-25f, false), (-25f, true), (0f, true), (12f, true) })
        {
            wheel.SteerAngle = steer;
            if (step)
            {
                Steps(1);
            }

            wheel.GetWorldPose(out _, out var rotation);
            var axle = Quaternion.Inverse(car.Root.Transform.Rotation) * (rotation * Vector3.Right);
            var heading = MathF.Atan2(-axle.Z, axle.X) * Mathf.Rad2Deg;
            Near(steer, heading, 0.5f, $"heading at steer {steer}{(step ? " after a step" : string.Empty)}");
        }
    }

    [Fact]
    public void TheWorldPoseRollsWithTheWheelEveryStepAndHoldsOnceItStops()
    {
        // The roll turn is kept while the angle holds: a rolling wheel must still show each step's
        // new angle, a stopped one the same pose.
        var car = SettledCar();
        var wheel = car.Wheels[0];
        car.Drive(motorPerRearWheel: 1150f);
        Steps(60);
        for (var i = 0; i < 5; i++)
        {
            var before = Spoke(car, wheel);
            var start = car.Root.Transform.Position;
            Steps(1);
            var moved = (car.Root.Transform.Position - start).Magnitude;
            var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, Spoke(car, wheel)), -1f, 1f));
            Near(moved / 0.35f, turned, 0.2f * moved / 0.35f, $"roll over step {i}");
        }

        car.Drive(motorPerRearWheel: 0f, brakePerWheel: 5000f);
        Steps(200);
        var held = Spoke(car, wheel);
        Steps(5);
        Assert.True(Vector3.Dot(held, Spoke(car, wheel)) > 0.99999f, "the stopped wheel's pose holds");
    }

    // suspension top, car placed with the front left wheel on x = 0
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.8f)]
    [InlineData(0.1f, 0f)]
    public void TheWorldPoseCentreIsTheSuspensionTopOnTheWheelsMatrixMovedDownTheSuspension(float centreHeight, float carX)
    {
        // A zero centre is placed without the wheel's matrix; the pose must stay the matrix's bit for bit,
        // also where a coordinate is zero and the sum's sign could differ.
        Floor();
        var car = new TestCar(new Vector3(carX, 0.05f, 0f));
        foreach (var wheel in car.Wheels)
        {
            wheel.Center = new Vector3(0f, centreHeight, 0f);
        }

        car.Drive(motorPerRearWheel: 800f, steer: 20f);
        for (var step = 0; step < 60; step++)
        {
            Steps(1);
            foreach (var wheel in car.Wheels)
            {
                wheel.GetWorldPose(out var centre, out var rotation);
                var transform = wheel.Transform;
                ref var state = ref World.Core.Wheels[wheel.WheelIndex];
                var travel = (wheel.SuspensionDistance * transform.LossyScale.Y) - (state.IsGrounded ? state.Compression : 0f);
                var expected = transform.LocalToWorldMatrix.MultiplyPoint3x4(wheel.Center) - (transform.Up * travel);
                Assert.True(Vector3.SameBits(expected, centre), $"{wheel.Name} at step {step}: {centre}, on the matrix {expected}");

                // The turn too: the wheel's rotation, then its steer, then its roll, as the operators multiply them.
                var turn = transform.Rotation * Quaternion.AngleAxis(wheel.SteerAngle, Vector3.Up) * Quaternion.AngleAxis(state.RollAngle, Vector3.Right);
                Assert.True(Quaternion.SameBits(turn, rotation), $"{wheel.Name} at step {step}: {rotation}, by the operators {turn}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarDrivesTheSameBitForBitWhateverOtherCarsShareItsWorld(bool otherWheelOnACrate)
    {
        // Cars far apart meet nothing of each other: how the solver takes the wheels of several cars
        // (in turns, or one car after the other while a wheel stands on a moving body) must not show.
        var alone = DriveFirstCar(otherCars: false, otherWheelOnACrate);
        using var other = new Host(CreateOptions());
        var shared = DriveFirstCar(otherCars: true, otherWheelOnACrate);
        for (var step = 0; step < alone.Length; step++)
        {
            Assert.True(Vector3.SameBits(alone[step], shared[step]), $"step {step}: alone at {alone[step]}, among cars at {shared[step]}");
        }
    }

    /// <summary>Steps the current host with a car driving a curve (and, far off, two others); the first car's positions.</summary>
    private static Vector3[] DriveFirstCar(bool otherCars, bool otherWheelOnACrate)
    {
        var host = Host.Current;
        host.Physics.Core.TimeToSleep = 0f;
        Floor();
        var car = new TestCar(new Vector3(0f, 0.05f, 0f));
        TestCar[] others = otherCars ? [new(new Vector3(40f, 0.05f, 0f)), new(new Vector3(-40f, 0.05f, 10f), Quaternion.Euler(0f, 90f, 0f))] : [];
        if (otherWheelOnACrate)
        {
            // Under the first other car's front left wheel, or in the same place in the world without it.
            var crate = DynamicBox("Crate", new Vector3(39.2f, 0.1f, 1.35f), new Vector3(0.6f, 0.2f, 0.6f), mass: 40f);
            host.StepFrames(30);
            Assert.True(!otherCars || (others[0].Wheels[0].GetGroundHit(out var hit) && hit.Collider!.SceneObject == crate.SceneObject), "the other car's wheel stands on the crate");
        }
        else
        {
            host.StepFrames(30);
        }

        car.Drive(motorPerRearWheel: 900f, steer: 12f);
        for (var i = 0; i < others.Length; i++)
        {
            others[i].Drive(motorPerRearWheel: 600f + (200f * i), brakePerWheel: 0f, steer: -8f);
        }

        var positions = new Vector3[120];
        for (var step = 0; step < positions.Length; step++)
        {
            host.StepFrames(1);
            positions[step] = car.Body.Position;
        }

        return positions;
    }

    // A direction fixed on the wheel, across its axle, in the car's space.
    private static Vector3 Spoke(TestCar car, WheelCollider wheel)
    {
        wheel.GetWorldPose(out _, out var rotation);
        return (Quaternion.Inverse(car.Root.Transform.Rotation) * (rotation * Vector3.Up)).Normalized;
    }
}
