using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace TestKit;

/// <summary>
/// A physics world of its own beside a host's, on the simulation core alone (no scene, no host): a seeded
/// heap of boxes and balls thrown onto a floor against a wall, with a door on a hinge, stepped on demand.
/// A test steps it between a host's frames to show that two worlds stepped in turn keep nothing in common.
/// </summary>
public sealed class LoosePhysicsWorld
{
    private const float StepSeconds = 0.02f;
    private readonly PhysicsCore core = new();

    public LoosePhysicsWorld(int seed)
    {
        var random = new Random(seed);
        Static(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 0.5f, 30f));
        Static(new Vector3(0f, 1f, 8f), new Vector3(10f, 1f, 0.5f));
        for (var i = 0; i < 20; i++)
        {
            var body = core.CreateBody(BodyKind.Dynamic, new Vector3(Next(random) * 6f, 1f + (random.NextSingle() * 4f), Next(random) * 6f), Quaternion.Euler(Next(random) * 180f, Next(random) * 180f, 0f), null);
            var shape = core.CreateShape(i % 3 == 0 ? ShapeKind.Sphere : ShapeKind.Box, body, null);
            core.Shapes[shape].HalfExtents = new Vector3(0.2f + (random.NextSingle() * 0.4f), 0.2f + (random.NextSingle() * 0.4f), 0.2f + (random.NextSingle() * 0.4f));
            core.Shapes[shape].Radius = 0.2f + (random.NextSingle() * 0.3f);
            core.UpdateMass(body, 1f + (random.NextSingle() * 40f), null, null, null);
            core.Bodies[body].Velocity = new Vector3(Next(random) * 8f, random.NextSingle() * 4f, 4f + (random.NextSingle() * 6f));
            core.Bodies[body].AngularVelocity = new Vector3(Next(random), Next(random), Next(random)) * 6f;
        }

        // A light door on a hinge at the wall's edge, swinging between its stops.
        var door = core.CreateBody(BodyKind.Dynamic, new Vector3(10.6f, 1f, 7f), Quaternion.Identity, null);
        core.Shapes[core.CreateShape(ShapeKind.Box, door, null)].HalfExtents = new Vector3(0.04f, 0.45f, 0.5f);
        core.UpdateMass(door, 8f, null, null, null);
        core.Bodies[door].AngularVelocity = new Vector3(0f, 6f, 0f);
        var hinge = core.CreateJoint(JointKind.Hinge, door, PhysicsCore.WorldBody, null);
        core.ConfigureJoint(hinge, new Vector3(10.6f, 1f, 7.5f), Vector3.Up);
        core.Joints[hinge].UseLimits = true;
        core.Joints[hinge].LimitMin = -1.4f;
        core.Joints[hinge].LimitMax = 1.4f;
        core.Joints[hinge].LimitBounciness = 0.3f;
    }

    public int Steps { get; private set; }

    /// <summary>The world's state now, as <see cref="PhysicsFingerprint"/> hashes a host's.</summary>
    public ulong Fingerprint => PhysicsFingerprint.Of(core);

    public void Step()
    {
        core.Step(StepSeconds);
        Steps++;
    }

    private void Static(Vector3 centre, Vector3 halfExtents)
    {
        var shape = core.CreateShape(ShapeKind.Box, PhysicsCore.WorldBody, null);
        core.Shapes[shape].LocalPosition = centre;
        core.Shapes[shape].HalfExtents = halfExtents;
        core.UpdateShapePose(ref core.Shapes[shape], core.Bodies[PhysicsCore.WorldBody]);
    }

    private static float Next(Random random) => (random.NextSingle() * 2f) - 1f;
}
