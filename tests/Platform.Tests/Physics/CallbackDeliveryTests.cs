/*
 * Runs small scenes for a set number of steps and checks which physics callbacks reached the
 * behaviours in them. Each test adds a PhysicsListener to the objects concerned, steps the world,
 * then compares the listener's whole list of calls, so that a missing, repeated or misplaced call
 * fails. Listeners go on before the stepping, since they hold only what they were told themselves.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>The world's events as behaviours receive them through the frame step.</summary>
public sealed class CallbackDeliveryTests : PhysicsTestBase
{
    private sealed class PhysicsListener : Behaviour
    {
        public readonly List<string> Calls = new();
        public Vector3 FirstRelativeVelocity;
        public string? FirstOther;

        protected internal override void OnContactBegin(Collision collision)
        {
            // Calls is filled only after this check, so the values come from the first contact,
            // and later ones leave them alone. A trigger or joint call before it would also fill
            // the list and leave both fields at their defaults.
            if (Calls.Count == 0)
            {
                FirstRelativeVelocity = collision.RelativeVelocity;
                FirstOther = collision.SceneObject?.Name;
            }

            Calls.Add("contact " + collision.SceneObject?.Name);
        }

        protected internal override void OnVolumeEnter(Collider other) => Calls.Add("enter " + other.Name);

        protected internal override void OnVolumeExit(Collider other) => Calls.Add("exit " + other.Name);

        protected internal override void OnJointBroken(float breakForce) => Calls.Add("broken");
    }

    [Fact]
    public void BothSidesOfANewContactHearOfItOnceWithTheirOwnRelativeVelocity()
    {
        var floor = Floor().AddComponent<PhysicsListener>();
        var ball = DynamicSphere("Ball", new Vector3(0f, 5.5f, 0f), 0.5f).SceneObject.AddComponent<PhysicsListener>();
        // The ball's lowest point starts 5 m up, so it lands at about √(2 × 9.81 × 5) ≈ 9.9 m/s.
        // The steps left over let it rest, where a second begin would add an entry.
        Steps(150);

        Assert.Equal(["contact Floor"], ball.Calls);
        Assert.Equal(["contact Ball"], floor.Calls);
        Near(9.9f, ball.FirstRelativeVelocity.Y, 0.3f, "the floor comes up at the ball");
        Near(-9.9f, floor.FirstRelativeVelocity.Y, 0.3f, "the ball comes down at the floor");
    }

    [Fact]
    public void ATriggerAndTheBodyThatPassesThroughItBothHearEnterAndExit()
    {
        var gate = StaticBox("Gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var gateListener = gate.AddComponent<PhysicsListener>();
        var body = DynamicSphere("Ball", Vector3.Zero, 0.5f);
        body.UseGravity = false;
        // The gate spans z 4.5 to 5.5, so a ball of radius 0.5 overlaps it while its centre goes
        // from 4 to 6. Without gravity it stays on that line.
        body.Velocity = new Vector3(0f, 0f, 10f);
        var ballListener = body.SceneObject.AddComponent<PhysicsListener>();
        Steps(60);

        Assert.Equal(["enter Ball", "exit Ball"], gateListener.Calls);
        Assert.Equal(["enter Gate", "exit Gate"], ballListener.Calls);
    }

    [Fact]
    public void ABrokenJointsObjectIsToldAndTheJointIsGone()
    {
        var box = DynamicBox("Weight", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var joint = box.SceneObject.AddComponent<FixedJoint>();
        // 10 kg weigh about 98 N, more than these 60, so the box's own weight breaks the joint.
        joint.BreakForce = 60f;
        var listener = box.SceneObject.AddComponent<PhysicsListener>();
        Steps(10);
        Assert.Equal(["broken"], listener.Calls);
        Assert.False(joint.IsAlive());
    }

    [Fact]
    public void ADestroyedListenerIsSkippedWithoutBreakingTheOthers()
    {
        Floor();
        var ball = DynamicSphere("Ball", new Vector3(0f, 2.5f, 0f), 0.5f).SceneObject;
        var gone = ball.AddComponent<PhysicsListener>();
        var kept = ball.AddComponent<PhysicsListener>();
        // Destroyed before the first step, so it must hear nothing; its list can still be read, as
        // the C# object outlives the destroy.
        EngineObject.DestroyImmediate(gone);
        Steps(80);
        Assert.Empty(gone.Calls);
        Assert.Equal(["contact Floor"], kept.Calls);
    }
}
