/*
 * Runs CarAction inside real cutscenes against a simulated car and checks the pose, inputs and
 * velocity it leaves behind, along with its static angle helpers. The constructor loads the arena,
 * spawns one car and lets it settle, and the driving and braking tests then work on that car. Most
 * of them build a one-step cutscene with OneAction, play it and step the host until it ends, is
 * stopped or is skipped. Nodes places its targets relative to the car's current position, so it
 * has to be called before the car moves.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;
using TestKit;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>The car action on the shipped car in the shipped arena, one physics step of 0.02 s a frame.</summary>
public sealed class CarActionTests : CinematicsTestBase
{
    private static readonly Vector3 Spawn = new(0f, 0.05f, -490f);

    private readonly AdvancedCar car;

    public CarActionTests()
    {
        Host.LoadFirstScene();

        // The shipped managers started with the core in the host's empty start scene, whose lack of a main
        // camera the camera manager reported; what the car and the cutscenes say comes after.
        Host.Log.Clear();
        var template = Resources.Load<AdvancedCar>("Assets/Vehicles/StockCar")!;
        car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity);
        // Half a second of simulation (25 frames of 0.02 s) passes first, so the tests measure
        // from where the car has come to stand and not from the spawn point.
        Host.StepFrames(25);
    }

    /// <summary>
    /// The fixed frame delta lets frame counts be read as time: 50 frames are one second, so the
    /// 1500-frame limit of the path drive is 30 s. The arena is the only scene listed, which makes
    /// it the one LoadFirstScene loads.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    [Fact]
    public void APathDriveReachesEachNodeInTurnAndEndsWithinReachOfTheLast()
    {
        // The offsets bend to the right, so the car has to steer as well as drive to come within
        // reach of each node.
        var nodes = Nodes(new Vector3(0f, 0f, 12f), new Vector3(4f, 0f, 28f), new Vector3(10f, 0f, 42f));
        var reached = new bool[nodes.Length];
        var cutscene = OneAction(a =>
        {
            a.Function = CarFunction.DriveAlongPath;
            a.PathNodes = [.. nodes];
        });

        cutscene.Play();
        Host.StepUntil(
            () =>
            {
                // The flags latch with |= because the car leaves the earlier nodes behind again.
                // They are updated before the playing check, so the position on the final frame
                // counts too.
                for (var i = 0; i < nodes.Length; i++)
                {
                    reached[i] |= Vector3.Distance(car.Transform.Position, nodes[i].Position) <= 1.5f;
                }

                return !cutscene.IsPlaying;
            },
            1500,
            "the end of the path");

        Assert.Equal([true, true, true], reached);
        Assert.True(Vector3.Distance(car.Transform.Position, nodes[2].Position) <= 1.5f, $"at {car.Transform.Position}");
        // A drive that ends by itself releases all three inputs, unlike a stopped one, which
        // leaves them as they were.
        Assert.Equal((0f, 0f, 0f), (car.MotorInput, car.SteerInput, car.BrakeInput));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void SkippingAPathDrivePutsTheCarOnTheLastNode()
    {
        var nodes = Nodes(new Vector3(0f, 0f, 20f), new Vector3(5f, 0f, 40f));
        // The last node is turned by 30 degrees so that the pose comparison covers rotation as
        // well as position.
        nodes[1].Rotation = Quaternion.Euler(0f, 30f, 0f);
        var cutscene = OneAction(a => a.PathNodes = [.. nodes]);
        cutscene.Play();
        // After 0.4 s the car is still far short of the last node 40 m ahead, so only the skip can
        // have put it there.
        Host.StepFrames(20);

        cutscene.Skip();

        AssertSamePose(nodes[1], car.Transform);
        Assert.False(cutscene.IsPlaying);
    }

    [Fact]
    public void AStoppedDriveLeavesTheCarsInputs()
    {
        var cutscene = OneAction(a =>
        {
            // Function is not set here, so the test relies on the path drive being the action's
            // default. The node lies 10 m to the right and 40 m ahead, which calls for positive
            // steering.
            a.PathNodes = [.. Nodes(new Vector3(10f, 0f, 40f))];
            a.CarSpeed = 0.8f;
        });
        cutscene.Play();
        Host.StepFrames(10);

        cutscene.Stop();
        // These further frames would reveal anything that still cleared or rewrote the inputs
        // after the stop.
        Host.StepFrames(10);

        Assert.Equal(0.8f, car.MotorInput);
        Assert.True(car.SteerInput > 0f, $"steering {car.SteerInput} towards a node ahead on the right");
    }

    [Fact]
    public void BrakingHoldsTheBrakeUntilTheCarIsSlowEnough()
    {
        // The condition also does the driving: it writes full throttle again on each check, before
        // it reads the speed.
        Host.StepUntil(
            () =>
            {
                car.MotorInput = 1f;
                return car.Rigidbody!.Velocity.Magnitude >= 10f;
            },
            500,
            "10 m/s");
        // The throttle is released first, so the car does not push against the brake.
        car.MotorInput = 0f;
        var cutscene = OneAction(a => a.Function = CarFunction.BrakeUntillStopped);
        var brakedAtSpeed = 0;

        cutscene.Play();
        Host.StepUntil(
            () =>
            {
                // Only frames with full brake above 1 m/s count, which shows the brake being held
                // while the car still moves and not just touched at the end.
                if (cutscene.IsPlaying && car.Rigidbody!.Velocity.Magnitude > 1f && car.BrakeInput == 1f)
                {
                    brakedAtSpeed++;
                }

                return !cutscene.IsPlaying;
            },
            500,
            "the stop");

        Assert.True(brakedAtSpeed > 10, $"braked {brakedAtSpeed} frames");
        Assert.InRange(car.Rigidbody!.Velocity.Magnitude, 0f, 1f);
        Assert.Equal(0f, car.BrakeInput);
    }

    [Fact]
    public void AKinematicBodyKeepsTheBrakeOnUntilItIsFree()
    {
        // A kinematic body is not moved by the simulation, yet the action must not take its
        // standing still for a finished stop.
        car.Rigidbody!.IsKinematic = true;
        var cutscene = OneAction(a => a.Function = CarFunction.BrakeUntillStopped);

        cutscene.Play();
        Host.StepFrames(50);
        Assert.True(cutscene.IsPlaying);
        Assert.Equal(1f, car.BrakeInput);

        // Once free, the car is already slow enough, so the action ends within a few frames and
        // releases the brake.
        car.Rigidbody.IsKinematic = false;
        Host.StepUntil(() => !cutscene.IsPlaying, 5, "the stop");
        Assert.Equal(0f, car.BrakeInput);
    }

    [Fact]
    public void SkippingABrakeStopsTheBodyAndLeavesTheBrake()
    {
        // Built by hand because the brake must be the second action: "Hold" is still running at
        // the skip, so the brake action is skipped without ever having been played.
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        fixture.AddRecording(step, "Hold", 100);
        fixture.AddAction<CarAction>(step, "Brake", a =>
        {
            a.Target.Target = car.SceneObject;
            a.Function = CarFunction.BrakeUntillStopped;
        });
        var cutscene = fixture.Create();
        // No frame is stepped between these writes and the skip, so physics cannot slow the body
        // and the zero velocities asserted below come from the skip alone.
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, 10f);
        car.Rigidbody.AngularVelocity = new Vector3(0f, 1f, 0f);
        // 0.25 differs both from the 1 that braking writes and from the 0 it leaves, so either
        // write would show.
        car.BrakeInput = 0.25f;
        cutscene.Play();

        cutscene.Skip();

        Assert.Equal((Vector3.Zero, Vector3.Zero), (car.Rigidbody.Velocity, car.Rigidbody.AngularVelocity));
        Assert.Equal(0.25f, car.BrakeInput);
    }

    /// <summary>
    /// The first row is in range and passes unchanged. In the second, motor 2 becomes 1, steer -3
    /// becomes -1 and brake -1 becomes 0, as the brake has no negative side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.25f, 0.75f, 0.5f, -0.25f, 0.75f)]
    [InlineData(2f, -3f, -1f, 1f, -1f, 0f)]
    public void SetInputWritesTheThreeInputsClampedAndEndsAtOnce(float motor, float steer, float brake, float motorAfter, float steerAfter, float brakeAfter)
    {
        var cutscene = OneAction(a =>
        {
            a.Function = CarFunction.SetInput;
            a.MotorInput = motor;
            a.SteerInput = steer;
            a.BrakeInput = brake;
        });

        cutscene.Play();

        // No frame has been stepped, so the action must have ended inside Play.
        Assert.False(cutscene.IsPlaying);
        Assert.Equal((motorAfter, steerAfter, brakeAfter), (car.MotorInput, car.SteerInput, car.BrakeInput));
    }

    [Fact]
    public void AnObjectWithoutACarWarnsAndDrivesNothing()
    {
        var fixture = NewCutscene();
        fixture.AddAction<CarAction>(fixture.AddStep("One"), "Drive", a =>
        {
            a.Target.Target = Make("Bollard");
            a.Function = CarFunction.SetInput;
            a.MotorInput = 1f;
        });

        fixture.Create().Play();

        Assert.Equal(["Can't play CarAction \"Drive\": Target is not set."], Warnings());
        // The spawned car stays untouched: a target without a car does not make the action fall
        // back on another one.
        Assert.Equal(0f, car.MotorInput);
    }

    /// <summary>
    /// The expected value is the node's bearing minus the heading, brought into the signed range.
    /// For x = -1 and z = 10 the bearing is atan(-1/10), about -5.7106 degrees; for a heading of 90
    /// and a node along +z it is 0 - 90 = -90.
    /// </summary>
    [Theory]
    [InlineData("straight ahead", 0f, 0f, 10f, 0f)]
    [InlineData("straight behind", 0f, 0f, -10f, 180f)]
    [InlineData("to the right", 0f, 10f, 0f, 90f)]
    [InlineData("slightly to the left", 0f, -1f, 10f, -5.7106f)]
    [InlineData("ahead of a car turned right is to its left", 90f, 0f, 10f, -90f)]
    public void TheAcuteAngleToANodeIsSignedByItsSide(string rule, float heading, float x, float z, float expected)
    {
        var from = Make("From").Transform;
        from.Rotation = Quaternion.Euler(0f, heading, 0f);
        var to = Make("To").Transform;
        to.Position = new Vector3(x, 0f, z);

        Assert.True(MathF.Abs(CarAction.GetAcuteAngle(from, to) - expected) < 1e-3f, $"{rule}: {CarAction.GetAcuteAngle(from, to)}");
        Assert.InRange(CarAction.GetAngle(from, to), 0f, 360f);
    }

    /// <summary>
    /// 180 itself stays positive; above it 360 is subtracted, so 180.5 gives -179.5 and 350 gives
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(350f, -10f)]
    public void AnglesAbove180CountBackwards(float angle, float acute) => Assert.Equal(acute, CarAction.AngleToAcuteAngle(angle));

    /// <summary>
    /// Offsets are added along the world's axes and are not turned with the car, so "ahead" means
    /// +z only while the car keeps its spawn rotation.
    /// </summary>
    private Transform[] Nodes(params Vector3[] offsets)
    {
        var nodes = new Transform[offsets.Length];
        for (var i = 0; i < offsets.Length; i++)
        {
            nodes[i] = Make("Node" + i).Transform;
            nodes[i].Position = car.Transform.Position + offsets[i];
        }

        return nodes;
    }

    /// <summary>
    /// The target is set before setup runs, so a test may override it. The cutscene is returned
    /// created but not yet played.
    /// </summary>
    private Cutscene OneAction(System.Action<CarAction> setup)
    {
        var fixture = NewCutscene();
        fixture.AddAction<CarAction>(fixture.AddStep("One"), "Drive", a =>
        {
            a.Target.Target = car.SceneObject;
            setup(a);
        });
        return fixture.Create();
    }
}
