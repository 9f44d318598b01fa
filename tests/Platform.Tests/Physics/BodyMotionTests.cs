using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class BodyMotionTests : PhysicsTestBase
{
    [Fact]
    public void FreeFallOverOneSecondMatchesGravity()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 100f, 0f), 0.5f);
        body.AngularDrag = 0f;
        Steps(50);

        // 50 steps of 0.02 s: v = -g t exactly; the drop is g t² / 2 plus the semi-implicit Euler excess
        // g t h / 2 of one substep (0.005 s), about 4.93 m.
        Near(-9.81f, body.Velocity.Y, 1e-3f, "speed");
        Near(100f - 4.93f, body.Transform.Position.Y, 0.01f, "height");
    }

    [Theory]
    [InlineData(1f, 10f, 3.679f)]
    [InlineData(0.5f, 4f, 2.426f)]
    [InlineData(0f, 4f, 4f)]
    public void DragDecaysSpeedByTheExponentialOfDragTimesTime(float drag, float speed, float expected)
    {
        var body = DynamicSphere("Puck", new Vector3(0f, 10f, 0f), 0.5f);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(speed, 0f, 0f);
        Steps(50);
        Near(expected, body.Velocity.X, 1e-3f, "speed after 1 s");
    }

    [Fact]
    public void DragWithGravityApproachesTerminalSpeed()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 500f, 0f), 0.5f);
        body.Drag = 1f;
        Steps(50);

        // dv/dt = -g - v: v(1 s) = -g (1 - e^-1) = -6.201 m/s.
        Near(-6.201f, body.Velocity.Y, 0.03f, "speed");
    }

    [Fact]
    public void ForcesAndImpulsesFollowTheirModes()
    {
        var a = DynamicSphere("A", new Vector3(0f, 10f, 0f), 0.5f, mass: 2f);
        var b = DynamicSphere("B", new Vector3(5f, 10f, 0f), 0.5f, mass: 2f);
        a.UseGravity = false;
        b.UseGravity = false;
        Steps(1);

        a.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse); // 10 N s on 2 kg: 5 m/s at once
        Near(5f, a.Velocity.X, 1e-4f, "impulse");
        b.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        Near(3f, b.Velocity.X, 1e-4f, "velocity change");

        // A force of 20 N over one step of 0.02 s on 2 kg: +0.2 m/s.
        a.AddForce(new Vector3(20f, 0f, 0f));
        Steps(1);
        Near(5.2f, a.Velocity.X, 1e-4f, "force");

        // Acceleration ignores mass.
        b.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Acceleration);
        Steps(1);
        Near(3.2f, b.Velocity.X, 1e-4f, "acceleration");
    }

    // Each substep adds gravity to the velocity, then the step's force as a kick, in that order: (v + g h) + F h / m.
    // Float sums depend on their order, and these start speeds, forces and masses are ones where the other order,
    // (v + F h / m) + g h, leaves other last bits after the step's four substeps.
    [Theory]
    [InlineData(0f, 100f, 3f)]
    [InlineData(1f, 25f, 3f)]
    [InlineData(3.7f, 40f, 1f)]
    [InlineData(0.5f, -25f, 3f)]
    public void AForceIsAddedAfterGravityInEachSubstep(float startSpeed, float force, float mass)
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 50f, 0f), 0.5f, mass);
        body.Drag = 0f;
        Steps(1);
        body.Velocity = new Vector3(0f, startSpeed, 0f);
        body.AddForce(new Vector3(0f, force, 0f));
        var core = World.Core;
        var inverseMass = core.Bodies[body.BodyIndex].InverseMass;
        var h = 0.02f / core.SubstepCount;
        var gravity = core.Gravity.Y * h;
        var kick = force * (inverseMass * h);
        float gravityFirst = startSpeed, forceFirst = startSpeed;
        for (var substep = 0; substep < core.SubstepCount; substep++)
        {
            gravityFirst = (gravityFirst + gravity) + kick;
            forceFirst = (forceFirst + kick) + gravity;
        }

        Assert.False(SolverCases.Same(forceFirst, gravityFirst), "the row is one where the two orders give the same bits");
        Steps(1);

        SolverCases.AssertSame(new Vector3(0f, gravityFirst, 0f), body.Velocity, $"from {startSpeed} m/s, {force} N on {mass} kg");
    }

    [Fact]
    public void ForceAtAPointSpinsTheBodyAndPointVelocityFollows()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 10f, 0f), 0.5f, mass: 1f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        Steps(1);

        // An impulse at the top, pointing +x: spin about -z (top moves +x), I = 0.4 m r² = 0.1 kg m².
        body.AddForceAtPosition(new Vector3(1f, 0f, 0f), new Vector3(0f, 10.5f, 0f), ForceMode.Impulse);
        Near(new Vector3(1f, 0f, 0f), body.Velocity, 1e-4f, "linear");
        Near(new Vector3(0f, 0f, -5f), body.AngularVelocity, 1e-3f, "angular");
        Near(new Vector3(3.5f, 0f, 0f), body.GetPointVelocity(new Vector3(0f, 10.5f, 0f)), 1e-3f, "top point");
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        Floor();
        var body = DynamicBox("Box", new Vector3(0f, 5f, 0f), Vector3.One);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Steps(25);
        Near(5f, body.Transform.Position.Y, 1e-4f, "height");
        Near(0.5f, body.Transform.Position.X, 1e-3f, "x");
        Assert.True(Quaternion.Angle(Quaternion.Identity, body.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionAndPushesADynamicOne()
    {
        Floor();
        var pusher = DynamicBox("Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        pusher.IsKinematic = true;
        var box = DynamicBox("Box", new Vector3(1.2f, 0.5f, 0f), Vector3.One, mass: 5f);
        Steps(5);
        for (var i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.02f, 0f, 0f));
            Steps(1);
        }

        Near(1f, pusher.Transform.Position.X, 1e-4f, "kinematic travel");
        Assert.True(box.Transform.Position.X > 1.9f, $"the box was pushed ahead, at {box.Transform.Position.X}");
    }

    [Fact]
    public void TeleportedTransformMovesTheBody()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        Steps(5);
        body.Transform.Position = new Vector3(50f, 20f, 0f);
        body.Velocity = Vector3.Zero;
        Steps(1);
        Near(50f, body.Transform.Position.X, 1e-4f, "x after teleport");
        Assert.True(body.Transform.Position.Y < 20f && body.Transform.Position.Y > 19.99f);
    }

    [Fact]
    public void InactiveBodyDoesNotMove()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        body.SceneObject.SetActive(false);
        Steps(10);
        Near(10f, body.Transform.Position.Y, 0f, "height");
        body.SceneObject.SetActive(true);
        Steps(10);
        Assert.True(body.Transform.Position.Y < 10f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlacingABodyKeepsTheTransformsOtherChangeAndMovesItsCollidersAtOnce(bool positionLast)
    {
        var box = DynamicBox("Box", new Vector3(0f, 5f, 0f), new Vector3(2f, 0.5f, 0.5f));
        box.UseGravity = false;
        Steps(1);
        var turn = Quaternion.Euler(0f, 90f, 0f);
        var place = new Vector3(10f, 5f, 0f);
        if (positionLast)
        {
            box.Transform.Rotation = turn;
            box.Position = place;
        }
        else
        {
            box.Transform.Position = place;
            box.Rotation = turn;
        }

        // Turned a quarter about up, the 2 m box lies along z: a ray down at z 0.8 finds it before any step.
        Assert.True(World.Raycast(new Vector3(10f, 10f, 0.8f), Vector3.Down, out var hit, 20f), "the collider is at its new place");
        Near(5.25f, hit.Point.Y, 0.01f, "top of the box");
        Steps(1);
        Near(place, box.Transform.Position, 1e-3f, "position");
        Assert.True(Quaternion.Angle(turn, box.Transform.Rotation) < 0.1f, $"rotation {box.Transform.Rotation}");
    }
}
