/*
 * Checks the physics world through its public surface: repeatability, sleeping, collider queries,
 * refusal of bad values and how collider sizes follow scale. Scene-building and stepping helpers
 * such as Floor, DynamicBox and Steps are inherited from PhysicsTestBase. The simulation tests
 * build bodies, step the world, then read poses or flags. The capsule and sphere tests read bounds
 * straight after a property changes, without a step. Creation calls name no world, so which host
 * is active matters as soon as a test makes a second one.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class WorldTests : PhysicsTestBase
{
    /// <summary>A small crash: a car driving into a pile of boxes, then every pose as text.</summary>
    private static string RunCrash(Host host)
    {
        // The host is used just for stepping; floor, boxes and car are made without naming it, so
        // its world must already be the active one.
        Floor();
        for (var i = 0; i < 6; i++)
        {
            // Three columns in two layers: i = 4 gives x = 0 and, by integer division, y = 1.5.
            DynamicBox("Box" + i, new Vector3((i % 3) - 1f, 0.5f + (i / 3), 8f), new Vector3(0.9f, 0.9f, 0.9f), mass: 30f);
        }

        var car = new TestCar(new Vector3(0f, 0.05f, 0f));
        car.Drive(motorPerRearWheel: 1150f, steer: 3f);
        host.StepFrames(150);
        var state = new System.Text.StringBuilder();
        foreach (var body in new[] { car.Body }.Concat(Enumerable.Range(0, 6).Select(i => SceneObject.Find("Box" + i)!.GetComponent<Rigidbody>()!)))
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            // Round-trip formatting in the invariant culture makes a tiny difference in any finite
            // component change the text, so string equality is a strict comparison.
            state.Append(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R};");
        }

        return state.ToString();
    }

    [Fact]
    public void TheSameInputsGiveTheSameWorld()
    {
        // The first run must finish before the second host is built, because building that host
        // makes its world the active one.
        var first = RunCrash(Host);
        using var second = new Host(CreateOptions());
        Assert.Same(second.Physics, PhysicsWorld.Active);
        Assert.Equal(first, RunCrash(second));
    }

    [Fact]
    public void RestingBodySleepsAndWakesWhenHit()
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Steps(100);
        Assert.True(box.IsSleeping, "at rest it sleeps");
        // The ball's centre starts 2.5 units from the box's face at x = -0.5 and heads straight
        // for it.
        var ball = DynamicSphere("Ball", new Vector3(-3f, 0.5f, 0f), 0.4f);
        ball.Velocity = new Vector3(8f, 0f, 0f);
        Steps(30);
        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.X > 0.1f, "the hit moved it");
        // No step runs between these calls and their checks, so both must take effect at once.
        box.Sleep();
        Assert.True(box.IsSleeping);
        box.WakeUp();
        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void ColliderAnswersBoundsClosestPointAndItsOwnRaycast()
    {
        var obj = StaticBox("Crate", new Vector3(2f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // Doubling x makes the 2-unit crate span x 0 to 4, while y stays 0 to 2; the expected
        // values below follow from that.
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var collider = obj.GetComponent<BoxCollider>()!;
        Steps(1);
        Near(new Vector3(2f, 1f, 0f), collider.Bounds.Center, 1e-4f, "bounds centre");
        Near(new Vector3(4f, 2f, 2f), collider.Bounds.Size, 1e-4f, "bounds size (scaled)");
        Near(new Vector3(4f, 1f, 0f), collider.ClosestPoint(new Vector3(9f, 1f, 0f)), 1e-4f, "closest point");
        Near(new Vector3(2.5f, 1f, 0f), collider.ClosestPoint(new Vector3(2.5f, 1f, 0f)), 1e-4f, "a point inside is its own closest point");
        Assert.True(collider.Raycast(new Ray(new Vector3(2f, 10f, 0f), Vector3.Down), out var hit, 20f));
        // From y = 10 down to the top face at y = 2.
        Near(8f, hit.Distance, 1e-4f, "distance to the top face");
        Assert.False(collider.Raycast(new Ray(new Vector3(2f, 10f, 0f), Vector3.Up), out _, 20f));
    }

    [Fact]
    public void BadValuesAreRefusedWithoutPoisoningTheBody()
    {
        var ball = DynamicSphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        ball.UseGravity = false;
        Steps(1);
        ball.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        ball.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        ball.Mass = float.NaN;
        // Several steps give a bad value that had slipped in time to reach the position.
        Steps(5);
        Assert.True(ball.Transform.Position.IsFinite() && ball.Velocity.IsFinite());
        Assert.Contains(Problems(), p => p.Contains("Velocity", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 3f, 1f, 1f)] // along x: length 2 × 1.5 scaled by 1 ... the radius by the largest other axis
    [InlineData(1, 1f, 3f, 1f)]
    [InlineData(2, 1f, 1f, 3f)]
    public void CapsuleLiesAlongItsDirectionAndScalesWithItsObject(int direction, float x, float y, float z)
    {
        var obj = new SceneObject("Pipe");
        obj.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = direction;
        Near(new Vector3(x, y, z), capsule.Bounds.Size, 1e-4f, "bounds");

        // Twice the scale across the axis doubles the radius; the length follows its own axis.
        var scale = Vector3.One * 2f;
        scale[direction] = 1f;
        obj.Transform.LocalScale = scale;
        var expected = new Vector3(2f, 2f, 2f);
        // Across the axis 2 × 0.5 × 2 = 2; along it 3 × 1 = 3.
        expected[direction] = 3f;
        Near(expected, capsule.Bounds.Size, 1e-4f, "scaled bounds");
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }

    [Fact]
    public void SphereRadiusFollowsTheLargestScaleComponent()
    {
        var obj = new SceneObject("Ball");
        obj.Transform.LocalScale = new Vector3(1f, 3f, 2f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // The largest scale, 3, makes the radius 1.5, hence 3 across on each axis.
        Near(new Vector3(3f, 3f, 3f), sphere.Bounds.Size, 1e-4f, "bounds");
    }
}
