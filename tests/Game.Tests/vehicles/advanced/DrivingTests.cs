/*
 * Drives spawned cars through whole manoeuvres and judges them by measured speed, distance,
 * heading and events. Drive, from the base class, holds a set of inputs for a number of 0.02 s
 * physics steps and runs afterStep after each, so the callbacks can collect the extremes, counts
 * and flags that the assertions read afterwards. Each test spawns its own cars, and event handlers
 * are attached before the steps that should raise the events.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;

namespace Game.Tests.vehicles.advanced;

/// <summary>The shipped car on the real physics in the arena: accelerating, caps, braking, reversing, turning, slipping, crashing.</summary>
public sealed class DrivingTests : ArenaTestBase
{
    [Fact]
    public void FromRestItShiftsUpThroughEveryGearWithNoTorqueDuringAShift()
    {
        var car = SpawnCar();
        var gearbox = car.DriveSystem!.Gearbox!;
        // Seeded with the starting gear, and only changes are added, so a shift back down would
        // show up as an extra entry.
        var gears = new List<int> { gearbox.GearIndex };
        var shiftSteps = new List<int>();
        var steps = 0;
        Drive(car, 1000, motor: 1f, afterStep: () =>
        {
            if (gearbox.IsShifting)
            {
                // The step that begins a shift already gives no torque.
                Assert.Equal(0f, car.CurrentTorque);
                Assert.All(car.WheelColliders, w => Assert.Equal(0f, w.MotorTorque));
                steps++;
            }
            else if (steps > 0)
            {
                shiftSteps.Add(steps);
                steps = 0;
            }

            if (gearbox.GearIndex != gears[^1])
            {
                gears.Add(gearbox.GearIndex);
            }
        });

        Assert.Equal([0, 1, 2, 3, 4], gears);

        // 0.2 s a shift: the step it begins in and nine more.
        Assert.Equal([10, 10, 10, 10], shiftSteps);
        Assert.InRange(car.SpeedKmh, 95f, 121f);
        Assert.True(car.IsGrounded);
        Assert.Empty(Problems());
    }

    [Fact]
    public void InFirstGearFromRestOnlyTheRearWheelsDriveAndTheRpmRisesAtOnePerSecond()
    {
        var car = SpawnCar();
        var engine = car.DriveSystem!.Engine!;
        // Progress is a share of 7500, so idle is 800 / 7500 = 0.107, the floor for the readings
        // below.
        var idle = 800f / 7500f;
        Assert.Equal(idle, engine.RpmProgress, 4);
        var last = engine.RpmProgress;
        var fastest = 0f;
        Drive(car, 20, motor: 1f, afterStep: () =>
        {
            fastest = MathF.Max(fastest, engine.RpmProgress - last);
            last = engine.RpmProgress;
            Assert.True(engine.RpmProgress >= idle);
        });

        // The rpm follows the speed in the gear (0..24 km/h), gaining at most 0.02 a step.
        Assert.Equal(0, car.DriveSystem.Gearbox!.GearIndex);
        Assert.InRange(fastest, 0.005f, 0.02f + 1e-5f);
        // At 12 km/h the expected share is 12 / 24 = 0.5; at 2 km/h it would be 0.083, so idle
        // takes over. The tolerance leaves room for the limited gain per step.
        Assert.True(MathF.Abs(engine.RpmProgress - MathF.Max(car.SpeedKmh / 24f, idle)) < 0.05f, $"rpm {engine.RpmProgress} at {car.SpeedKmh} km/h");
        Assert.Equal([0f, 0f], car.WheelColliders.Take(2).Select(w => w.MotorTorque));
        Assert.All(car.WheelColliders.Skip(2), w => Assert.Equal(car.CurrentTorque / 2f, w.MotorTorque));
        Assert.True(car.SpeedKmh > 3f, $"at {car.SpeedKmh} km/h after 0.4 s");
    }

    [Theory]
    [InlineData(1f, 120f, 1600)]
    [InlineData(-1f, -60f, 500)]
    public void FullThrottleHoldsTheSpeedCap(float motor, float capKmh, int steps)
    {
        // Forward from the south end, backwards from the north end: 990 m either way.
        var car = SpawnCar(motor > 0f ? Spawn : new Vector3(0f, 0.05f, 490f));
        // This run, 32 s forward or 10 s in reverse, is left unmeasured, so that the extremes
        // below cover only the car holding its cap.
        Drive(car, steps, motor);
        var lowest = float.PositiveInfinity;
        var highest = float.NegativeInfinity;
        Drive(car, 150, motor, afterStep: () =>
        {
            lowest = MathF.Min(lowest, MathF.Abs(car.SpeedKmh));
            highest = MathF.Max(highest, MathF.Abs(car.SpeedKmh));
        });

        var cap = MathF.Abs(capKmh);
        // For 120 km/h the speed must stay between 118.5 and 121. Magnitudes are compared here, so
        // the direction is checked separately.
        Assert.True(lowest > cap - 1.5f && highest < cap + 1f, $"held {lowest}..{highest} km/h for a cap of {capKmh}");
        Assert.Equal(MathF.Sign(capKmh), MathF.Sign(car.SpeedKmh));
        Assert.True(car.IsGrounded);
    }

    [Fact]
    public void FullBrakeStopsTheCarAndItStaysStopped()
    {
        var car = SpawnCar();
        Drive(car, 400, motor: 1f);
        Assert.True(car.SpeedKmh > 70f);

        var stepsToStop = 0;
        // The count limit ends the loop if the car does not stop, and the range check then fails
        // on 400.
        while (car.AbsSpeedKmh > 0.1f && stepsToStop < 400)
        {
            Drive(car, 1, motor: 0f, brake: 1f);
            stepsToStop++;
        }

        // From 80-odd km/h on tyres of 1.5 g peak grip: well under 4 s.
        Assert.InRange(stepsToStop, 50, 200);
        Assert.All(car.WheelColliders, w => Assert.Equal(10000f, w.BrakeTorque));
        // Another half second lets the body come to rest, so the distance measured next is
        // creeping and not the end of the stop.
        Drive(car, 25, motor: 0f, brake: 1f);
        var stopped = car.Transform.Position;
        Drive(car, 150, motor: 0f, brake: 1f);
        var crept = (car.Transform.Position - stopped).Magnitude;
        Assert.True(crept < 0.02f, $"crept {crept} m while braked");
        Assert.True(car.AbsSpeedKmh < 0.1f);
    }

    [Fact]
    public void AskedToReverseWhileRollingForwardItBrakesFirstThenReverses()
    {
        var car = SpawnCar(new Vector3(0f, 0.05f, 0f));
        Drive(car, 200, motor: 1f);
        Assert.True(car.SpeedKmh > 30f);

        // A controller that asks for reverse every step: full brake while rolling forward faster than 1 km/h.
        var braked = 0;
        Drive(car, 400, motor: -1f, afterStep: () =>
        {
            if (car.BrakeInput == 1f)
            {
                Assert.Equal(0f, car.MotorInput);
                braked++;
            }
        });

        // 0.6 to 4 s of braking, which leaves at least 200 of the 400 steps for reversing.
        Assert.InRange(braked, 30, 200);
        Assert.True(car.SpeedKmh < -30f, $"reversing at {car.SpeedKmh} km/h");
        Assert.Equal(-1f, car.MotorInput);
        Assert.Equal(0f, car.BrakeInput);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullLockTurnsTheCarTowardsTheSteeredSideAndTheAngleShrinksWithSpeed(float steer)
    {
        var slow = SpawnCar(new Vector3(-100f, 0.05f, -400f));
        var fast = SpawnCar(new Vector3(100f, 0.05f, -480f));
        Drive(fast, 600, motor: 1f);
        Assert.True(fast.SpeedKmh > 100f);
        var slowHeading = slow.Transform.EulerAngles.Y;
        var fastHeading = fast.Transform.EulerAngles.Y;

        var fastLimit = 0f;
        // Both cars need their inputs set before the same step, so the loop sets them by hand
        // instead of calling Drive for one car.
        for (var i = 0; i < 100; i++)
        {
            if (i == 1)
            {
                // Read after the first steered step, before the turn has cost much speed.
                fastLimit = fast.LastMaxSteeringAngle;
            }

            slow.ResetInput();
            slow.SetMotorInput(0.3f);
            slow.SteerInput = steer;
            fast.ResetInput();
            fast.SteerInput = steer;
            Steps(1);
        }

        // The fast car scrubs speed in the turn; its limit follows (20 degrees from 100 km/h, 40 up to 20 km/h).
        Assert.True(slow.AbsSpeedKmh < 20f && fast.AbsSpeedKmh > 40f, $"speeds {slow.SpeedKmh} and {fast.SpeedKmh} km/h");
        Assert.Equal(40f, slow.LastMaxSteeringAngle, 3);
        Assert.True(fastLimit < 21f, $"fast car's limit {fastLimit} at the start of the turn");
        Assert.Equal(fast.SteeringSetup.GetMaxAngle(fast.AbsSpeedKmh), fast.LastMaxSteeringAngle, 0);
        // At 5% of the gap per step, 100 steps leave 0.95^100 = 0.6% of 40 degrees, about 0.24,
        // which rounding to whole degrees hides.
        Assert.Equal(steer * slow.LastMaxSteeringAngle, slow.WheelColliders[0].SteerAngle, 0);
        Assert.True(MathF.Abs(fast.WheelColliders[1].SteerAngle) <= fast.LastMaxSteeringAngle + 0.5f);
        Assert.Equal(0f, fast.WheelColliders[3].SteerAngle);

        // A positive turn about up turns the nose to the right.
        var slowTurn = Mathf.DeltaAngle(slowHeading, slow.Transform.EulerAngles.Y);
        var fastTurn = Mathf.DeltaAngle(fastHeading, fast.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(slowTurn) == MathF.Sign(steer) && MathF.Abs(slowTurn) > 10f, $"slow car turned {slowTurn} degrees");
        Assert.True(MathF.Sign(fastTurn) == MathF.Sign(steer) && MathF.Abs(fastTurn) > 20f, $"fast car turned {fastTurn} degrees");
    }

    [Fact]
    public void AHardTurnAtSpeedSlipsAndStraightDrivingDoesNot()
    {
        var car = SpawnCar();
        var slippedStraight = false;
        Drive(car, 300, motor: 1f, afterStep: () => slippedStraight |= car.IsSlipping);
        Assert.False(slippedStraight);

        var slipped = false;
        var wheelSlipped = false;
        Drive(car, 100, motor: 1f, steer: 1f, afterStep: () =>
        {
            slipped |= car.IsSlipping;
            // The car flag and the wheel flag latch separately, so they need not be seen in the
            // same step.
            wheelSlipped |= car.WheelData.Any(w => w.IsSlipping);
        });

        Assert.True(slipped && wheelSlipped, $"no slip in a hard turn at {car.SpeedKmh} km/h");
    }

    [Fact]
    public void HittingAWallRaisesOnlyTheCollisionEventWithTheSpeedOfTheImpact()
    {
        // 60 m from the east wall, heading east.
        var car = SpawnCar(new Vector3(439f, 0.05f, 0f), heading: 90f);
        var hits = new List<(Vehicle Vehicle, string Other, bool HasBody, Vector3 RelativeVelocity, float SpeedMs)>();
        var vehicleHits = 0;
        // The speed is copied inside the handler, because it may have changed by the time the loop
        // ends.
        car.OnCollision += (vehicle, collision) => hits.Add((vehicle, collision.SceneObject!.Name, collision.Rigidbody is not null, collision.RelativeVelocity, car.SpeedMs));
        car.OnVehicleCollision += (_, _, _) => vehicleHits++;

        var before = 0f;
        for (var i = 0; i < 400 && hits.Count == 0; i++)
        {
            // Taken before each step, so after the loop it holds the speed going into the impact.
            before = car.SpeedMs;
            Drive(car, 1, motor: 1f);
        }

        var hit = Assert.Single(hits);
        Assert.Same(car, hit.Vehicle);
        Assert.Equal("WallEast", hit.Other);
        Assert.False(hit.HasBody);
        Assert.Equal(0, vehicleHits);
        Assert.True(before > 15f, $"hit the wall at {before} m/s");

        // Seen by the car the wall comes at it: the relative velocity is minus the car's, along its heading.
        var closing = -Vector3.Dot(hit.RelativeVelocity, car.Transform.Forward);
        Assert.True(MathF.Abs(closing - before) < 0.05f * before, $"closing at {closing} m/s, driving at {before} m/s");
        Assert.True(MathF.Abs(hit.SpeedMs - before) < 0.5f, $"the car read {hit.SpeedMs} m/s in the step of the hit");
        Steps(10);
        Assert.True(car.AbsSpeedMs < before * 0.5f, $"the wall stopped the car: {car.SpeedMs} m/s");
    }

    [Fact]
    public void RammingAnotherCarRaisesBothEventsOnBothCars()
    {
        var rammer = SpawnCar(new Vector3(0f, 0.05f, -100f));
        var target = SpawnCar(new Vector3(0f, 0.05f, -70f), heading: 90f);
        var calls = new List<string>();
        rammer.OnCollision += (v, c) => calls.Add($"rammer hit {c.SceneObject!.Name}");
        // Both cars are clones with the same object name, so the partner is recognised by
        // reference instead.
        rammer.OnVehicleCollision += (r, i, _) => calls.Add($"rammer by {(i == target ? "target" : i.Name)}");
        target.OnCollision += (v, c) => calls.Add($"target hit {c.SceneObject!.Name}");
        target.OnVehicleCollision += (r, i, _) => calls.Add($"target by {(i == rammer ? "rammer" : i.Name)}");

        // Stops after the first step that raises an event, so both cars must report in that same
        // step.
        for (var i = 0; i < 400 && calls.Count == 0; i++)
        {
            Drive(rammer, 1, motor: 1f);
        }

        // The sort is stable: it puts the rammer's calls first but keeps the order within each
        // car, so the collision event must come before the vehicle one.
        Assert.Equal(["rammer hit StockCar(Clone)", "rammer by target", "target hit StockCar(Clone)", "target by rammer"], calls.OrderBy(c => c.StartsWith("target", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void ABodyOnTheVehiclesLayerWithoutAVehicleRaisesOnlyTheCollisionEvent()
    {
        var car = SpawnCar();
        // The crate shares the cars' layer and gets a body below; what it lacks is a Vehicle
        // component.
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Vehicles") };
        crate.Transform.Position = car.Transform.Position + new Vector3(0f, 0.5f, 15f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        crate.AddComponent<Rigidbody>().Mass = 50f;
        var collisions = new List<string>();
        var vehicleCollisions = 0;
        car.OnCollision += (_, c) => collisions.Add(c.SceneObject!.Name);
        car.OnVehicleCollision += (_, _, _) => vehicleCollisions++;

        Drive(car, 150, motor: 1f);

        // Contains, because the car may touch the crate more than once or hit something else too.
        Assert.Contains("Crate", collisions);
        Assert.Equal(0, vehicleCollisions);
    }
}
