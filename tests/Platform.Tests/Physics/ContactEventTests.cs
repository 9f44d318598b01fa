/*
 * Steps the world and checks the contact and trigger events it holds after each step, mostly
 * without behaviours in between. StepCollecting turns every pair that began into two Collision
 * records, one for each side, and gathers them in began, where the tests find a side by its first
 * target. The trigger test reads the core's entered and exited lists in the same step-by-step way.
 * The pile-up test instead has behaviours keep the records they are handed and reads them once the
 * stepping is over.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>The contact and trigger events of the world, read as the world builds them for each side.</summary>
public sealed class ContactEventTests : PhysicsTestBase
{
    /// <summary>
    /// Two entries for each pair that began, so a count of 2 means a single begin. Tests that need
    /// a settled scene first clear it before the part they measure.
    /// </summary>
    private readonly List<(Collision Record, List<SceneObject> Targets)> began = [];

    /// <summary>Steps and collects both sides' records of every pair that began touching.</summary>
    private void StepCollecting(int steps)
    {
        // One step at a time, so that the begins of every step are read. A pair still listed a
        // step later would be collected again and break the counts of 2.
        for (var i = 0; i < steps; i++)
        {
            Steps(1);
            foreach (var pair in World.Core.BeganPairs)
            {
                foreach (var side in new[] { true, false })
                {
                    // A new record and list for each side, because began keeps them; reused ones
                    // would make all entries the same two objects.
                    var record = new Collision();
                    var targets = new List<SceneObject>();
                    World.BuildCollision(pair, side, record, targets);
                    began.Add((record, targets));
                }
            }
        }
    }

    [Fact]
    public void ContactBeginsOncePerPairWithTheRelativeVelocityOfTheImpact()
    {
        Floor();
        var ball = DynamicSphere("Ball", new Vector3(0f, 5.5f, 0f), 0.5f);
        StepCollecting(100);

        // One pair, two sides; the ball then rests without a second begin.
        Assert.Equal(2, began.Count);
        // Single throws unless exactly one record matches, so these two lines also prove that each
        // side was built once.
        var (ballSide, ballTargets) = began.Single(b => b.Targets[0] == ball.SceneObject);
        var (floorSide, floorTargets) = began.Single(b => b.Targets[0].Name == "Floor");
        Assert.Equal([ball.SceneObject], ballTargets);
        Assert.Single(floorTargets);

        // A 5 m fall: about 9.9 m/s down. Seen by the ball the floor comes up at it (other minus self).
        Near(9.9f, ballSide.RelativeVelocity.Y, 0.3f, "relative velocity seen by the ball");
        Near(-9.9f, floorSide.RelativeVelocity.Y, 0.3f, "relative velocity seen by the floor");
        Assert.Same(ball, floorSide.Rigidbody);
        // The floor has no rigidbody, so the ball's record gives null here and names the floor
        // through SceneObject alone.
        Assert.Null(ballSide.Rigidbody);
        Assert.Equal("Floor", ballSide.SceneObject!.Name);

        var contact = ballSide.GetContact(0);
        Near(Vector3.Up, contact.Normal, 1e-3f, "normal towards the ball");
        Assert.Same(ball.SceneObject.GetComponent<SphereCollider>(), contact.ThisCollider);
        Assert.Equal("Floor", contact.OtherCollider!.Name);
        Near(Vector3.Down, floorSide.GetContact(0).Normal, 1e-3f, "normal towards the floor");
        Assert.True(ballSide.Impulse.Y > 0f, "the floor pushed the ball up");
    }

    [Fact]
    public void RestingContactsDoNotFlicker()
    {
        Floor();
        // The box's half height is 0.5 m, so it starts resting on the floor. Any contact lost and
        // found again in the 200 steps would add two more records.
        DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        StepCollecting(200);
        Assert.Equal(2, began.Count);
    }

    [Fact]
    public void ContactsOfACompoundGatherUnderItsBodyAndReachItsPartObjects()
    {
        Floor();
        var car = DynamicBox("Car", new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 4f), mass: 100f);
        var bumper = new SceneObject("Bumper", car.Transform);
        // The bumper spans z 2.0 to 2.2 from the car's centre, flush with the front face of the
        // car's box at 2.0, so it is the part that meets the other box.
        bumper.Transform.LocalPosition = new Vector3(0f, -0.2f, 2.1f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 0.2f);
        var other = DynamicBox("Other", new Vector3(0f, 0.5f, 6f), new Vector3(2f, 1f, 2f), mass: 100f);
        StepCollecting(60);
        // The landings on the floor are dropped, leaving only what begins during the drive.
        began.Clear();

        // From the bumper's front at 2.2 to the other box's near face at 6 - 1 = 5 the car slides
        // 2.8 m. The velocity is other minus self, so a box at rest gives the car a negative z.
        car.Velocity = new Vector3(0f, 0f, 8f);
        StepCollecting(40);
        // The car's object comes first among the targets although its bumper was hit; the bumper's
        // own object follows in the same list.
        var hit = began.First(b => b.Targets[0] == car.SceneObject && b.Record.Rigidbody == other);
        Assert.Contains(bumper, hit.Targets);
        Assert.Contains(hit.Record.Contacts.ToArray(), c => c.ThisCollider!.SceneObject == bumper);

        // Sliding 2.8 m on friction 0.6 from 8 m/s leaves √(64 - 2 × 5.9 × 2.8) ≈ 5.6 m/s at the hit.
        Near(-5.6f, hit.Record.RelativeVelocity.Z, 0.3f, "closing speed seen by the car");
    }

    [Fact]
    public void TriggersReportEnterAndExitWithTheOtherCollider()
    {
        var gate = StaticBox("Gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        gateCollider.IsTrigger = true;
        var ball = DynamicSphere("Ball", new Vector3(0f, 0f, 0f), 0.5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 10f);
        var entered = new List<(object?, object?)>();
        var exited = new List<(object?, object?)>();
        for (var i = 0; i < 60; i++)
        {
            // Both lists are read after each step, so a repeated enter or exit would show as a
            // second entry.
            Steps(1);
            entered.AddRange(World.Core.TriggerEntered.Select(e => (e.TriggerOwner, e.OtherOwner)));
            exited.AddRange(World.Core.TriggerExited.Select(e => (e.TriggerOwner, e.OtherOwner)));
        }

        var ballCollider = ball.SceneObject.GetComponent<SphereCollider>();
        Assert.Equal([(gateCollider, ballCollider)], entered);
        Assert.Equal([(gateCollider, ballCollider)], exited);
        // The gate ends at z 5.5, so a ball of radius 0.5 has left it once its centre is beyond 6.
        Assert.True(ball.Transform.Position.Z > 6f, "a trigger does not stop the ball");
    }

    [Fact]
    public void AWheelIsAColliderOfItsCarForOtherBodies()
    {
        Floor();
        var car = new TestCar(new Vector3(0f, 0.05f, 0f));
        Steps(50);
        // Whatever the car touched while settling on its wheels is left out.
        began.Clear();

        // A ball thrown at the front left wheel from the side hits the wheel, not the ground cast.
        var wheel = car.Wheels[0];
        wheel.GetWorldPose(out var centre, out _);
        // Starts 2 m to the side at the height of the wheel's centre and, without gravity, flies
        // straight at it.
        var ball = DynamicSphere("Ball", centre + new Vector3(-2f, 0f, 0f), 0.2f, mass: 5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        StepCollecting(20);
        var hit = began.First(b => b.Targets[0] == car.Root);
        Assert.Contains(hit.Record.Contacts.ToArray(), c => c.ThisCollider == wheel);
        Assert.Contains(wheel.SceneObject, hit.Targets);
        Assert.True(ball.Velocity.X < 5f, "the wheel stopped the ball");
    }

    [Fact]
    public void InAPileUpLargerThanAnyBeforeEveryRecordKeepsItsOwnContactsUntilTheNextStep()
    {
        // A grid of boxes lands in one step: each box and the floor begin a pair, so that step's records
        // hold more points together than the world has room for at first.
        Floor();
        var received = new List<(SceneObject Receiver, Collision Record)>();
        for (var i = 0; i < 150; i++)
        {
            // Fifteen boxes to a row, 1.5 m apart: box 17 is in column 2 of row 1, at x 3 and z
            // 1.5. The 0.5 m gaps keep boxes from touching each other, and each starts 2 cm above
            // the floor.
            var box = DynamicBox("Box" + i, new Vector3((i % 15) * 1.5f, 0.52f, (i / 15) * 1.5f), Vector3.One);
            box.SceneObject.AddComponent<ContactRecorder>().Received = received;
        }

        Steps(1);
        // Still falling after one step; this shows that no box began its contact at the start.
        Assert.Empty(received);
        Steps(3);

        // Read after the step's callbacks are over, as a game may until the next step.
        Assert.Equal(150, received.Count);
        // Four corners for each of 150 boxes make 600 points, so a full landing passes 512.
        Assert.True(received.Sum(r => r.Record.ContactCount) > 512, $"only {received.Sum(r => r.Record.ContactCount)} points");
        foreach (var (receiver, record) in received)
        {
            Assert.True(record.ContactCount >= 4, $"{receiver.Name} got {record.ContactCount} points");
            Assert.Equal("Floor", record.SceneObject!.Name);
            foreach (var contact in record.Contacts)
            {
                // Points overwritten by another box's record would name the wrong collider here.
                Assert.Same(receiver, contact.ThisCollider!.SceneObject);
                Assert.Equal("Floor", contact.OtherCollider!.Name);
                Near(Vector3.Up, contact.Normal, 1e-3f, $"{receiver.Name}'s normal");
                // Half a box is 0.5 m, plus 1 cm of tolerance; a neighbour's points lie at least 1
                // m away and would fail.
                Near(receiver.Transform.Position.X, contact.Point.X, 0.51f, $"{receiver.Name}'s point");
            }
        }
    }

    private sealed class ContactRecorder : Behaviour
    {
        public List<(SceneObject, Collision)> Received { get; set; } = [];

        /// <summary>
        /// Keeps the record itself and copies nothing, so the test sees it as it is after the
        /// stepping.
        /// </summary>
        protected internal override void OnContactBegin(Collision collision) => Received.Add((SceneObject, collision));
    }
}
