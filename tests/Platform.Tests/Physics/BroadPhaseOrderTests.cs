using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// The broad phase keeps its order of the moving shapes and bodies along x from step to step and sorts from
/// there, moving only those that overtook a neighbour: at every step the order must be the one a fresh sort
/// of this step's shapes and bodies gives (by the min x of their swept bounds, then by index), also when
/// shapes come and go, bodies fall asleep and wake, and a body's shapes change.
/// </summary>
public sealed class BroadPhaseOrderTests : PhysicsTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheKeptOrderAlongXIsAFreshSortAtEveryStep(int seed)
    {
        var random = new Random(seed);
        Floor();
        StaticBox("WallLeft", new Vector3(-12f, 2f, 0f), new Vector3(1f, 4f, 30f));
        StaticBox("WallRight", new Vector3(12f, 2f, 0f), new Vector3(1f, 4f, 30f));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            bodies.Add(Throw(random, i));
        }

        // Looked at right after each physics step, before the frame's destroys change the shapes.
        var step = 0;
        var physicsStep = Host.PhysicsStep!;
        Host.PhysicsStep = delta =>
        {
            physicsStep(delta);
            Check(World.Core, $"seed {seed}, step {step}");
        };

        for (; step < 400; step++)
        {
            Steps(1);
            switch (step % 50)
            {
                case 10:
                    // A few new bodies join, some far off along x, some among the others.
                    bodies.Add(Throw(random, 100 + step));
                    bodies.Add(Throw(random, 200 + step));
                    break;
                case 20:
                    var gone = bodies[random.Next(bodies.Count)];
                    bodies.Remove(gone);
                    EngineObject.Destroy(gone.SceneObject);
                    break;
                case 30:
                    // A body gains a second shape, and another loses its own.
                    var grown = bodies[random.Next(bodies.Count)];
                    var part = new SceneObject("Part", grown.Transform);
                    part.Transform.LocalPosition = new Vector3(-0.6f, 0f, 0f);
                    part.AddComponent<SphereCollider>().Radius = 0.3f;
                    var bare = bodies[random.Next(bodies.Count)];
                    if (bare != grown && bare.GetComponent<BoxCollider>() is { } box)
                    {
                        EngineObject.Destroy(box);
                    }

                    break;
                case 40:
                    // Those at rest are woken and sent across the others.
                    foreach (var body in bodies.Where(b => b.IsAlive() && b.IsSleeping).Take(4))
                    {
                        body.Velocity = new Vector3(Sign(random) * 15f, 4f, 0f);
                    }

                    break;
            }
        }
    }

    private static void Check(PhysicsCore core, string when)
    {
        var moving = core.DynamicShapes.AsSpan(0, core.DynamicShapeCount).ToArray();
        var shapes = moving.OrderBy(s => core.Shapes[s].SweptBounds.Min.X).ThenBy(s => s).ToArray();
        Assert.True(shapes.AsSpan().SequenceEqual(core.ShapesAlongX), $"{when}: shapes along x {string.Join(" ", core.ShapesAlongX.ToArray())}, sorted afresh {string.Join(" ", shapes)}");

        // A body's key is the least min x of its shapes with defined bounds; a body with none is left out.
        var keys = new Dictionary<int, float>();
        foreach (var s in moving)
        {
            ref var shape = ref core.Shapes[s];
            if (shape.SweptBounds.IsDefined)
            {
                keys[shape.Body] = keys.TryGetValue(shape.Body, out var key) ? MathF.Min(key, shape.SweptBounds.Min.X) : shape.SweptBounds.Min.X;
            }
        }

        var bodies = keys.Keys.OrderBy(b => keys[b]).ThenBy(b => b).ToArray();
        Assert.True(bodies.AsSpan().SequenceEqual(core.BodiesAlongX), $"{when}: bodies along x {string.Join(" ", core.BodiesAlongX.ToArray())}, sorted afresh {string.Join(" ", bodies)}");
        for (var k = 0; k < bodies.Length; k++)
        {
            SolverCases.AssertSame(keys[bodies[k]], core.BodiesAlongXMinX[k], $"{when}: the key kept with body {bodies[k]}");
        }
    }

    private static float Sign(Random random) => random.Next(2) == 0 ? 1f : -1f;

    /// <summary>A box or ball thrown across the arena, so bodies pass each other along x, collide and come to rest.</summary>
    private static Rigidbody Throw(Random random, int i)
    {
        var at = new Vector3(SolverCases.Next(random) * 10f, 0.5f + (random.NextSingle() * 3f), SolverCases.Next(random) * 10f);
        var body = random.Next(3) == 0
            ? DynamicSphere("Ball" + i, at, 0.2f + (random.NextSingle() * 0.4f), 1f + (random.NextSingle() * 20f))
            : DynamicBox("Box" + i, at, new Vector3(0.3f + (random.NextSingle() * 0.5f), 0.3f + (random.NextSingle() * 0.5f), 0.3f + (random.NextSingle() * 0.5f)), 1f + (random.NextSingle() * 50f), SolverCases.Rotation(random));
        body.Velocity = new Vector3(Sign(random) * (2f + (random.NextSingle() * 15f)), random.NextSingle() * 3f, SolverCases.Next(random) * 3f);
        body.AngularVelocity = SolverCases.Vector(random, 5f);
        return body;
    }
}
