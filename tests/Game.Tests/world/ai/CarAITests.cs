/*
 * Exercises the driver base through CopCarAI on a real car, in two styles. Tests of a single rule
 * disable the driver, set the bearing, turn or speed by hand and call the method directly, so no
 * step can overwrite what they set. Tests of behaviour over time leave it enabled and advance the
 * arena with Steps or StepUntil, where each step measures the target first and then drives from
 * the stored bearing. Inputs are often given a non-zero value beforehand, so that a write, or the
 * lack of one, shows.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.AI.Agents.City;

namespace Game.Tests.World.AI;

/// <summary>The shared computer-driver base on shipped derby cars in the arena: bearings, the steering rule, the probes and the wreck.</summary>
public sealed class CarAITests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    /// <summary>
    /// The expected bearing is the world bearing minus the heading, wrapped into 0 to 360: 270 − 45
    /// = 225, and 0 − 90 = −90 becomes 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 30f, 30f)]
    [InlineData(0f, -30f, 330f)]
    [InlineData(0f, 135f, 135f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(90f, 0f, 270f)]
    [InlineData(45f, 270f, 225f)]
    public void TheBearingIsClockwiseFromTheCarsHeadingAndFoldsToTheSteeringSign(float heading, float worldBearing, float expected)
    {
        var driver = SpawnDriver<CopCarAI>(Middle, heading);
        driver.Enabled = false;
        // Placed from the driver's actual position and not from Middle, so that any shift while
        // the car settles does not spoil the bearing.
        var target = Marker(AtBearing(driver.Transform.Position, worldBearing, 20f));

        var angle = driver.GetAngle(target);

        // Compared through DeltaAngle because a bearing near zero may come out as 359.8, which is
        // only 0.2 degrees off but far away as a plain number. The raw range is therefore checked
        // separately on the next line.
        Assert.InRange(Mathf.DeltaAngle(angle, expected), -0.5f, 0.5f);
        Assert.True(angle is >= 0f and < 360f, $"bearing {angle}");
        var acute = driver.GetAcuteAngle(target);
        Assert.InRange(acute, -180f, 180f);
        Assert.InRange(Mathf.DeltaAngle(acute, expected), -0.5f, 0.5f);
    }

    /// <summary>
    /// Angles above 180 lose a full turn: 180.5 − 360 = −179.5 and 359 − 360 = −1. Exactly 180
    /// stays positive, so a target straight behind counts as being on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(359f, -1f)]
    public void FoldingKeeps180AndTurnsTheRestBeyondItNegative(float angle, float acute) =>
        Assert.Equal(acute, CarAI.AngleToAcuteAngle(angle), 4);

    [Fact]
    public void EachStepMeasuresTheTargetAndWithoutOneKeepsTheLastValues()
    {
        var driver = SpawnDriver<CopCarAI>(Middle, settle: false);
        var target = Marker(AtBearing(Middle, -30f, 25f));
        driver.Target = target;
        Steps(1);

        Assert.InRange(driver.AcuteAngleTowardsTarget, -30.5f, -29.5f);
        Assert.InRange(driver.AngleTowardsTarget, 329.5f, 330.5f);
        Assert.InRange(driver.DistanceToTarget, 24.5f, 25.5f);

        var distance = driver.DistanceToTarget;
        var angle = driver.AngleTowardsTarget;
        driver.Target = null;
        // The values are compared without a tolerance after 20 steps, so any new measurement or
        // reset to zero after the target is cleared would show.
        Steps(20);
        Assert.Equal(distance, driver.DistanceToTarget);
        Assert.Equal(angle, driver.AngleTowardsTarget);
    }

    /// <summary>
    /// Steering is the bearing divided by the maximum steering angle, held to ±1: −30 / 40 = −0.75,
    /// while −30 / 25 saturates at −1. The motor drops from 1 to 0.75 in the rows where the bearing
    /// exceeds that angle. A bearing of 90 still counts as in front and ends a turn, 90.5 is behind
    /// and keeps it. Turn180 reverses the car and so flips the steering too.
    /// </summary>
    public static TheoryData<float, float, CarAI.ReverseTurnAction, CarAI.ReverseTurnAction, float, float> SteeringRows() => new()
    {
        // max steering angle, acute bearing, turn under way, turn after, motor, steering input
        { 40f, 0f, CarAI.ReverseTurnAction.None, CarAI.ReverseTurnAction.None, 1f, 0f },
        { 40f, -30f, CarAI.ReverseTurnAction.None, CarAI.ReverseTurnAction.None, 1f, -0.75f },
        { 25f, -30f, CarAI.ReverseTurnAction.None, CarAI.ReverseTurnAction.None, 0.75f, -1f },
        { 40f, 90f, CarAI.ReverseTurnAction.None, CarAI.ReverseTurnAction.None, 0.75f, 1f },
        { 40f, 60f, CarAI.ReverseTurnAction.Turn180, CarAI.ReverseTurnAction.None, 0.75f, 1f },
        { 40f, 90.5f, CarAI.ReverseTurnAction.WideTurn, CarAI.ReverseTurnAction.WideTurn, 0.75f, 1f },
        { 40f, -120f, CarAI.ReverseTurnAction.WideTurn, CarAI.ReverseTurnAction.WideTurn, 0.75f, -1f },
        { 40f, 180f, CarAI.ReverseTurnAction.WideTurn, CarAI.ReverseTurnAction.WideTurn, 0.75f, 1f },
        { 40f, 120f, CarAI.ReverseTurnAction.Turn180, CarAI.ReverseTurnAction.Turn180, -0.75f, -1f },
        { 40f, -100f, CarAI.ReverseTurnAction.Turn180, CarAI.ReverseTurnAction.Turn180, -0.75f, 1f },
    };

    [Theory]
    [MemberData(nameof(SteeringRows))]
    public void TheSharedRuleDrivesAtTheTargetAndTurnsRoundWhenItIsBehind(
        float maxAngle, float acute, CarAI.ReverseTurnAction turn, CarAI.ReverseTurnAction turnAfter, float motor, float steer)
    {
        var driver = SpawnDriver<CopCarAI>(Middle);
        driver.Enabled = false;
        var car = driver.Car!;
        car.SteeringSetup.AngleRange = new Vector2(20f, maxAngle);
        // Starts braked, so the zero expected below proves that the rule releases the brake.
        car.BrakeInput = 1f;
        // The marker is straight ahead in every row, yet rows such as −120 expect a turn:
        // DriveToTarget works from the stored AcuteAngleTowardsTarget and does not measure the
        // target itself.
        driver.Target = Marker(Middle + new Vector3(0f, 0f, 50f));
        driver.AcuteAngleTowardsTarget = acute;
        driver.TurnAction = turn;

        driver.DriveToTarget();

        Assert.Equal(turnAfter, driver.TurnAction);
        Assert.Equal(0f, car.BrakeInput);
        Assert.Equal(motor, car.MotorInput, 4);
        Assert.Equal(steer, car.SteerInput, 4);
    }

    [Fact]
    public void WithoutATargetTheRuleLeavesTheInputsAsTheyAre()
    {
        var driver = SpawnDriver<CopCarAI>(Middle);
        driver.Enabled = false;
        var car = driver.Car!;
        car.BrakeInput = 1f;
        car.SteerInput = -0.4f;

        driver.DriveToTarget();
        driver.Target = Marker(Middle);
        // Covers the second way to lack a target: the reference is still set, but the object
        // behind it is destroyed. The call before covered a plain null.
        EngineObject.DestroyImmediate(driver.Target.SceneObject);
        driver.DriveToTarget();

        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(-0.4f, car.SteerInput);
        Assert.Equal(0f, car.MotorInput);
    }

    [Fact]
    public void ATargetBehindDrawsTheReversingTurnAboutOnceInFour()
    {
        var driver = SpawnDriver<CopCarAI>(Middle);
        driver.Enabled = false;
        driver.Target = Marker(Middle - new Vector3(0f, 0f, 50f));
        var reversing = 0;
        for (var i = 0; i < 400; i++)
        {
            // Clearing the turn forces a new draw in each round; a turn already under way would be
            // kept while the target is behind, and only the first round would be random.
            driver.TurnAction = CarAI.ReverseTurnAction.None;
            driver.AcuteAngleTowardsTarget = 150f;
            driver.DriveToTarget();
            Assert.NotEqual(CarAI.ReverseTurnAction.None, driver.TurnAction);
            reversing += driver.TurnAction == CarAI.ReverseTurnAction.Turn180 ? 1 : 0;
        }

        // One in four of 400 draws is 100, with a standard deviation of about 8.7. The range is
        // roughly 3.5 deviations to each side, so a chance failure is rare while a clearly
        // different ratio is caught.
        Assert.InRange(reversing, 70, 130);
    }

    [Fact]
    public void AWideTurnWithAWallWithin5MetresReversesAtOnceAndUntilTheTargetIsInFront()
    {
        // Facing the south wall, whose face is 4 m ahead of the car's origin, with the target 40 m behind.
        var driver = SpawnDriver<CopCarAI>(new Vector3(0f, 0.05f, -496f), 180f, settle: false);
        driver.Target = Marker(new Vector3(0f, 0f, -456f));
        // Set by hand to skip the random draw, which could pick Turn180 from the start and leave
        // the switch untested.
        driver.TurnAction = CarAI.ReverseTurnAction.WideTurn;
        var car = driver.Car!;

        Steps(1);
        Assert.Equal(CarAI.ReverseTurnAction.Turn180, driver.TurnAction);
        Assert.Equal(-0.75f, car.MotorInput);

        var steps = StepUntil(
            () =>
            {
                // The condition doubles as a check: whenever it is polled with the target still
                // behind, the car must not have gone back to the wide turn or to driving forward,
                // even though the wall is by then further away.
                if (driver.IsTargetBehind)
                {
                    Assert.Equal(CarAI.ReverseTurnAction.Turn180, driver.TurnAction);
                    Assert.True(car.MotorInput <= 0f, $"motor {car.MotorInput} while the target is behind");
                }

                return !driver.IsTargetBehind;
            },
            1000,
            "the target in front");
        // Guards the checks inside the wait: had the target been in front almost at once, they
        // would hardly have run.
        Assert.True(steps > 10, $"in front after {steps} steps");

        StepUntil(() => car.MotorInput > 0f, 200, "driving forward at the target");
        Assert.Equal(CarAI.ReverseTurnAction.None, driver.TurnAction);
    }

    /// <summary>
    /// Between the two speeds the length is linear: (50 − 20) / (80 − 20) = 0.5, so 10 + 0.5 × 20 =
    /// 20. A negative speed gets the minimum, so reversing fast does not lengthen the probe.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(19.9f, 10f)]
    [InlineData(20f, 10f)]
    [InlineData(50f, 20f)]
    [InlineData(80f, 30f)]
    [InlineData(120f, 30f)]
    [InlineData(-50f, 10f)]
    public void TheProbeGrowsFrom10To30MetresBetween20And80Kmh(float speedKmh, float length) =>
        Assert.Equal(length, CarAI.GetProbeLength(speedKmh, 10f, 30f, 20f, 80f), 3);

    [Fact]
    public void TheSpeedScaledProbeSeesAWallFurtherAheadAtSpeed()
    {
        var driver = SpawnDriver<CopCarAI>(Middle);
        driver.Enabled = false;
        var car = driver.Car!;
        // The wall is 1 m thick, so its near face is 24.5 m ahead: beyond the 10 m probe of a
        // standing car, but within the explicit 26 m and the 30 m used at speed.
        Obstacle(Middle + new Vector3(0f, 1f, 25f), new Vector3(10f, 3f, 1f));

        Assert.Equal(10f, driver.ProbeLength, 3);
        Assert.False(driver.IsObjectInWay());
        Assert.True(driver.IsObjectInWay(26f));

        // 25 m/s is 90 km/h, above the 80 km/h at which the probe reaches its full length.
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, 25f);
        // No step runs after the velocity is set, so the speed that the probe length depends on
        // has to be refreshed by hand.
        car.UpdateSpeedCalculations();
        var hit = default(RaycastHit);
        Assert.Equal(30f, driver.ProbeLength, 3);
        Assert.True(driver.IsObjectInWay(ref hit));
        Assert.InRange(hit.Point.Z, 24f, 25f);
    }

    [Fact]
    public void TheCapsuleSeesWhatPassesBesideTheRayAndNeitherSeesCarsUnlessAskedTo()
    {
        var driver = SpawnDriver<CopCarAI>(Middle);
        driver.Enabled = false;
        // The post spans x from 1.3 to 1.7. A ray along the middle misses it, while the capsule is
        // wide enough to touch its near side.
        Obstacle(Middle + new Vector3(1.5f, 1f, 8f), new Vector3(0.4f, 3f, 0.4f));
        var other = SpawnDerbyCar(Middle + new Vector3(-20f, 0f, 0f), 0f, settle: false);
        var hit = default(RaycastHit);

        Assert.False(driver.IsObjectInWay(ref hit, 12f, driver.RaycastLayerMask));
        driver.UseAvoidanceCapsule = true;
        Assert.True(driver.IsObjectInWay(ref hit, 12f, driver.RaycastLayerMask));
        Assert.InRange(hit.Point.X, 1f, 1.5f);

        // A car straight ahead is on "Vehicles", not on the world layer.
        other.Rigidbody!.Position = Middle + new Vector3(0f, 0f, 5f);
        // The car was moved through its rigidbody, so the physics is stepped before the probes
        // look for it.
        Steps(2);
        driver.UseAvoidanceCapsule = false;
        // The same 7 m ray is cast twice and only the mask differs, so the mask alone decides
        // whether the car is seen. The post at 8 m is out of reach of both.
        Assert.False(driver.IsObjectInWay(ref hit, 7f, driver.RaycastLayerMask));
        Assert.True(driver.IsObjectInWay(ref hit, 7f, Layers.GetMask("Vehicles")));
        Assert.Equal(other.SceneObject, hit.Transform!.SceneObject);
    }

    [Fact]
    public void TheProbesUseTheWorldManagersLayer()
    {
        var driver = SpawnDriver<CopCarAI>(Middle, settle: false);
        // WorldLayer is a layer index, and the shift turns it into the bit mask a ray query takes.
        // The second check ties that index to the layer named "Default".
        Assert.Equal(1 << World.WorldLayer, driver.RaycastLayerMask);
        Assert.Equal(Layers.GetMask("Default"), driver.RaycastLayerMask);
    }

    [Fact]
    public void AWreckedCarsDriverResetsTheInputsDropsTheTargetAndStaysOff()
    {
        var driver = SpawnDriver<CopCarAI>(Middle, settle: false);
        driver.Target = Marker(AtBearing(Middle, 20f, 60f));
        Steps(30);
        var car = driver.Car!;
        // Confirms that the car was driving, since otherwise the zeros after the wreck would prove
        // nothing.
        Assert.Equal(1f, car.MotorInput);

        car.VehicleDamage!.Break();

        // No step runs between Break and these checks, so the wreck has to reach the driver during
        // the call itself. The 50 steps further down then show that nothing turns it on again.
        Assert.False(driver.Enabled);
        Assert.Null(driver.Target);
        Assert.Equal(0f, car.MotorInput);
        Assert.Equal(0f, car.SteerInput);
        Assert.Equal(0f, car.BrakeInput);
        Steps(50);
        Assert.False(driver.Enabled);
        Assert.Equal(0f, car.MotorInput);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void ADriverOnAnObjectWithoutADerbyCarReportsItAndStaysOff()
    {
        var driver = new SceneObject("Lonely").AddComponent<CopCarAI>();
        driver.Target = Marker(Middle);
        // The driver gets a few frames to look for its car. Finding none, it must log an error
        // that names the object and switch itself off, although it has a target.
        Steps(5);

        Assert.False(driver.Enabled);
        Assert.Null(driver.Car);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Error), e => e.Message.Contains("\"Lonely\" has no DerbyCar", StringComparison.Ordinal));
    }
}
