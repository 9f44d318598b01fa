/*
 * Checks which objects' behaviours hear of contacts, triggers and broken joints, and in what
 * order. Record puts a recorder on an object and points it at the test's one log; the test then
 * steps the world and compares the log as a whole, which fixes the order between objects as well
 * as the number of calls.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Physics;

/// <summary>The world's callbacks reach the behaviours of the objects they concern.</summary>
public sealed class CallbackDispatchTests : PhysicsTestBase
{
    /// <summary>
    /// Shared by the recorders of a test, so calls to different objects stand in the order they
    /// were made. xUnit builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly CallLog log = new();

    private void Record(SceneObject obj) => obj.AddComponent<PhysicsCallbackRecorder>().Log = log;

    [Fact]
    public void AContactReachesBothSidesAndAPartsOwnObjectOncePerPair()
    {
        var floor = Floor();
        Record(floor);
        var car = DynamicBox("Car", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 4f), mass: 100f);
        Record(car.SceneObject);
        var skid = new SceneObject("Skid", car.Transform);
        // The skid spans 0.25 to 0.45 m below the car's centre, right under the car's box (half
        // height 0.25 m), so it is the part that reaches the floor first.
        skid.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        skid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        Record(skid);
        // A second recorder on the same object, which is why the car's line is expected twice.
        var disabled = car.SceneObject.AddComponent<PhysicsCallbackRecorder>();
        disabled.Log = log;
        disabled.Enabled = false;

        Steps(100);

        // The disabled recorder is told as well: callbacks are not per-frame hooks.
        Assert.Equal(
            ["Car.OnContactBegin(Floor, True)", "Car.OnContactBegin(Floor, True)", "Skid.OnContactBegin(Floor, True)", "Floor.OnContactBegin(Car, True)"],
            log.Calls);
    }

    [Fact]
    public void ATriggerReportsEnterAndExitToBothObjects()
    {
        var gate = StaticBox("Gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        Record(gate);
        var ball = DynamicSphere("Ball", Vector3.Zero, 0.5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 10f);
        Record(ball.SceneObject);

        Steps(60);

        // Both enters come before either exit, and each time the trigger's object is told first.
        Assert.Equal(["Gate.OnVolumeEnter(Ball)", "Ball.OnVolumeEnter(Gate)", "Gate.OnVolumeExit(Ball)", "Ball.OnVolumeExit(Gate)"], log.Calls);
    }

    [Fact]
    public void ABrokenJointTellsItsObjectBeforeItGoes()
    {
        var box = DynamicBox("Weight", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var joint = box.SceneObject.AddComponent<FixedJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = 60f;
        Record(box.SceneObject);

        Steps(5);

        Assert.Equal(["Weight.OnJointBroken(True)"], log.Calls);
        Assert.False(joint.IsAlive());
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var floor = Floor();
        // Added ahead of the recorder: if handlers run in that order, a throw that ended the
        // delivery would leave the log empty.
        floor.AddComponent<ThrowingContactHandler>();
        Record(floor);
        DynamicBox("Box", new Vector3(0f, 1f, 0f), Vector3.One);

        Steps(60);

        Assert.Equal(["Floor.OnContactBegin(Box, True)"], log.Calls);
        Assert.Contains(Problems(), p => p.Contains("contact handler failed", StringComparison.Ordinal));
    }
}
