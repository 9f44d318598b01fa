/*
 * Checks the race driver in two ways. Some tests let it run frame by frame and count steps until
 * its state machine or node index changes; at 0.02 s a step, those counts are the durations under
 * test. Others switch the driver off, set angle, distance and speed by hand and call
 * DriveToTarget, so the result rests on those inputs. States are compared by instance where a
 * handover must return to the very state that was left. Paths come from MakePath, complete with
 * their nodes before the driver receives them.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.AI.Agents.Derby.Racing.States;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar.Tuning;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using PathComponent = Quarvel.AI.Pathing.Path;

namespace Game.Tests.World.AI;

/// <summary>The race driver on the arena: its path, the cornering rule, the airtime state and its tuning.</summary>
public sealed class DerbyRacingCarAITests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    [Fact]
    public void ItDrivesALoopOfFourNodesAndAimsAtNode0AgainAfterNode3()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(settle: false);
        driver.Path = MakePath(new Vector3(0f, 0f, -420f), new Vector3(70f, 0f, -420f), new Vector3(70f, 0f, -350f), new Vector3(0f, 0f, -350f));
        Assert.Same(driver.Path.Nodes[0], driver.Target);

        // Starts with the current node and gains an entry at each change of index, so six entries
        // cover the wrap from node 3 to 0 and the move on to 1.
        var visited = new List<int> { driver.NodeIndex };
        StepUntil(
            () =>
            {
                if (driver.NodeIndex != visited[^1])
                {
                    visited.Add(driver.NodeIndex);
                }

                return visited.Count == 6;
            },
            4000,
            "two laps' worth of nodes");

        Assert.Equal([0, 1, 2, 3, 0, 1], visited);
        Assert.IsType<PathFollowingState>(driver.StateMachine.CurrentState);
    }

    [Fact]
    public void APathWhoseFirstNodeIsWithinReachStartsAtNode1()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>();
        var start = driver.Transform.Position;
        // Node 0 lies 5 m from the car, so assigning the path passes over it. With three nodes,
        // GetNode(3) wraps round to node 0.
        var path = MakePath(start + new Vector3(0f, 0f, 5f), start + new Vector3(0f, 0f, 60f), start + new Vector3(40f, 0f, 60f));

        driver.Path = path;

        Assert.Equal(1, driver.NodeIndex);
        Assert.Same(path.Nodes[1], driver.Target);
        Assert.Same(path.Nodes[0], driver.GetNode(3));
        Assert.Same(path.Nodes[2], driver.NextNode);
    }

    [Fact]
    public void WithoutAPathItKeepsTheInputsItHad()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(settle: false);
        var car = driver.Car!;
        // The full brake is a marker: a driving decision made with no path, or with a path that
        // has no nodes, would show as a changed input.
        car.BrakeInput = 1f;
        Steps(30);
        driver.Path = MakePath();
        Steps(30);

        Assert.Null(driver.Target);
        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(0f, car.MotorInput);
    }

    /// <summary>
    /// The first two rows equal km/h x angle x (7 - arrival time) / 7: 50 m at 25 m/s takes 2 s,
    /// and 90 x 20 x 5 / 7 = 1285.7. The two small angles come out below that product, 707.1
    /// against 857.1 and 0 against 171.4. Only the second row exceeds 1400, the BrakeAtAggro of a
    /// Normal driver, and it alone cuts the motor and brakes.
    /// </summary>
    [Theory]
    [InlineData(90f, 20f, 50f, 1285.7f, 0.657f, 0f)]
    [InlineData(100f, 30f, 27.778f, 2571.4f, 0f, 1f)]
    [InlineData(100f, 10f, 27.778f, 707.1f, 0.946f, 0f)]
    [InlineData(60f, 5f, 50f, 0f, 1f, 0f)]
    public void TheCorneringAssessmentEasesOffAndBrakesForSharpNearCorners(float kmh, float angle, float distance, float assessment, float motor, float brake)
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(Middle);
        // With its own updates off, the driver cannot overwrite the angle, distance and inputs set
        // below; the 25 settling steps have already run.
        driver.Enabled = false;
        var car = driver.Car!;
        driver.Target = Marker(AtBearing(Middle, angle, distance));
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        // No step runs after the velocity is set, so the speed has to be recalculated by hand or
        // the driver would judge by the old one.
        car.UpdateSpeedCalculations();
        driver.AcuteAngleTowardsTarget = angle;
        driver.DistanceToTarget = distance;

        driver.DriveToTarget();

        Assert.Equal(assessment, driver.AggressionAssessment, 0);
        Assert.Equal(motor, car.MotorInput, 3);
        Assert.Equal(brake, car.BrakeInput);
        Assert.Equal(angle / car.MaxSteeringAngle, car.SteerInput, 3);
    }

    [Fact]
    public void AStandingOrReversingCarIsNeverSlowedByTheAssessment()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(Middle);
        driver.Enabled = false;
        var car = driver.Car!;
        driver.Target = Marker(AtBearing(Middle, 60f, 30f));
        driver.AcuteAngleTowardsTarget = 60f;
        driver.DistanceToTarget = 30f;
        // At zero speed the arrival time is infinite, yet the assessment must come out as 0 and
        // not as an infinity or NaN, so the motor stays full.
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.UpdateSpeedCalculations();

        driver.DriveToTarget();
        Assert.Equal(float.PositiveInfinity, driver.EstArrivalTime);
        Assert.Equal(0f, driver.AggressionAssessment, 3);
        Assert.Equal(1f, car.MotorInput);

        car.Rigidbody.Velocity = new Vector3(0f, 0f, -10f);
        car.UpdateSpeedCalculations();
        driver.DriveToTarget();
        Assert.True(driver.AggressionAssessment < 0f, $"assessment {driver.AggressionAssessment}");
        Assert.Equal(1f, driver.LastMotorInput);
        Assert.Equal(0f, driver.LastBrakeInput);
    }

    [Fact]
    public void InTheAirItHoldsTheSteeringStraightAndHandsBackSoonAfterLandingWithTheStuckTestPaused()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(settle: false);
        var car = driver.Car!;
        driver.Path = MakePath(new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 300f));
        Steps(100);
        var following = driver.StateMachine.CurrentState;
        Assert.IsType<PathFollowingState>(following);

        car.Rigidbody!.Position += new Vector3(0f, 6f, 0f);
        var inAir = StepUntil(() => driver.StateMachine.CurrentState is AirtimeState, 60, "the airtime state");
        // 37 to 45 steps are 0.74 to 0.9 s: the state changes only after a delay off the ground,
        // so a brief hop does not interrupt path following.
        Assert.InRange(inAir, 37, 45);
        var motor = car.MotorInput;
        Steps(1);
        Assert.Equal(0f, car.SteerInput);
        Assert.Equal(motor, car.MotorInput);

        // Landing is all wheels down: 0.05 s later the driver steers again.
        StepUntil(() => car.IsGrounded, 100, "the landing");
        var handedBack = StepUntil(() => driver.StateMachine.CurrentState == following, 20, "path following again");
        Assert.InRange(handedBack, 2, 6);

        // Held still on the ground: not stuck for 4 s, then stuck 2 s later.
        Pin(car);
        var quiet = StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 400, "the stuck test");
        Assert.InRange(quiet, 295, 310);
    }

    // A car that can never have all four wheels down again: it still counts as on the ground and steers.
    [Theory]
    [InlineData("rear axle collapsed", new[] { 2, 3 })]
    [InlineData("front axle collapsed", new[] { 0, 1 })]
    [InlineData("one front wheel broken", new[] { 0 })]
    public void ACarThatLostWheelsStaysInPathFollowingAndLeavesAnAirtimeItIsPutIn(string loss, int[] wheels)
    {
        var driver = SpawnDriver<DerbyRacingCarAI>();
        var car = driver.Car!;
        var start = driver.Transform.Position;
        var parts = car.SceneObject.GetComponentsInChildren<WheelPart>();
        foreach (var index in wheels)
        {
            parts.Single(w => w.WheelData!.Index == index).Break();
        }

        driver.Path = MakePath(start + new Vector3(40f, 0f, 40f), start + new Vector3(40f, 0f, 200f), start + new Vector3(-40f, 0f, 200f));
        var inAir = 0;
        for (var i = 0; i < 1500; i++)
        {
            Steps(1);
            inAir += driver.StateMachine.CurrentState is AirtimeState ? 1 : 0;
        }

        // Thirty steps are 0.6 s out of 30 s, which leaves room for real hops but not for a car
        // taken as airborne because of its lost wheels.
        Assert.True(inAir < 30, $"{loss}: {inAir} of 1500 steps in the airtime state");

        // A car that cannot move reverses out now and then; put it in the air between two such tries.
        StepUntil(() => driver.StateMachine.CurrentState is PathFollowingState, 200, "path following");
        var following = driver.StateMachine.CurrentState;
        // The state is forced in while the car stands on what wheels it has, and must give way to
        // the same path following instance within 5 steps, 0.1 s. Waiting for all four wheels
        // would hold it here.
        driver.StateMachine.ChangeState(new AirtimeState());
        var back = StepUntil(() => driver.StateMachine.CurrentState == following, 150, "path following after the airtime");
        Assert.True(back <= 5, $"{loss}: {back} steps in the airtime state on the ground");
    }

    /// <summary>
    /// Aggressive scales 1400 by 1.25 and 7 s by 0.8; Mild scales them by 0.75 and 1.3, so it
    /// brakes at a lower assessment. The profile is set before the first step because the scaling
    /// happens in that step.
    /// </summary>
    [Theory]
    [InlineData(AggressivenessLevel.Aggressive, 1750f, 5.6f)]
    [InlineData(AggressivenessLevel.Mild, 1050f, 9.1f)]
    [InlineData(AggressivenessLevel.Normal, 1400f, 7f)]
    public void AtTheFirstFrameTheProfilesAggressivenessScalesTheBrakingAndArrivalTime(AggressivenessLevel aggressiveness, float brakeAt, float eta)
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(settle: false);
        var profile = new SceneObject("Profile").AddComponent<DriverProfile>();
        profile.Aggressiveness = aggressiveness;
        driver.SetDriverProfile(profile);

        Steps(1);

        Assert.Equal(brakeAt, driver.Settings.BrakeAtAggro, 2);
        Assert.Equal(eta, driver.Settings.EtaResponseTime, 4);
    }

    [Fact]
    public void TheDifficultyTakesTheManagersSettingsAndArmoursTheCarBeyondTheMaximum()
    {
        var driver = SpawnDriver<DerbyRacingCarAI>(settle: false);
        var manager = AIManager.Instance!;
        var expected = manager.GetRaceCarAISettings(1f);

        driver.SetDifficulty(1f);
        var configurator = driver.Car!.Configurator!;

        // The driver holds its own instance with equal values; if it were shared, scaling by one
        // driver's profile would reach the others.
        Assert.NotSame(expected, driver.Settings);
        Assert.Equal(expected.BrakeAtAggro, driver.Settings.BrakeAtAggro);
        Assert.Equal(expected.EtaResponseTime, driver.Settings.EtaResponseTime);
        Assert.Equal(new UpgradeLevels(40, 15, 15, 15), configurator.UpgradeLevels);
        // The levels are set but the tuning is still pending here, unlike the destruction driver,
        // which applies its levels at once.
        Assert.True(configurator.IsTuningDirty);
    }

    /// <summary>
    /// Nodes become children of the path object in the order given, so argument order is driving
    /// order. Without arguments the path has no nodes.
    /// </summary>
    private static PathComponent MakePath(params Vector3[] nodes)
    {
        var path = new SceneObject("Path").AddComponent<PathComponent>();
        for (var i = 0; i < nodes.Length; i++)
        {
            new SceneObject("Node" + i, path.Transform).Transform.Position = nodes[i];
        }

        return path;
    }
}
