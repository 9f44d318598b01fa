using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

/// <summary>
/// What the contact solver's preparation of a step keeps of a manifold and chooses for it, at its edges: the
/// impulses carried from the step that found them are kept only while the solver moves the same bodies (they
/// were sized for that pair: a side that fell asleep, or woke, since drops them) and follow a new substep
/// length; and the friction is the dynamic one once a point slides faster than 1 cm/s across the normal,
/// the static one below.
/// </summary>
public sealed class ContactPrepareTests
{
    private const float CarriedNormal = 12.5f;
    private const float CarriedTangent1 = -3.25f;
    private const float CarriedTangent2 = 1.5f;

    // A box (A) on a box (B): which of them the solver moved when the impulses were found (1: A, 2: B), which
    // it moves now (the other asleep), the new substep over the last, and what share of the impulses is kept.
    [Theory]
    [InlineData(3, true, true, 1f, 1f)]
    [InlineData(3, true, true, 0.5f, 0.5f)]
    [InlineData(1, true, false, 1f, 1f)] // the lower box asleep then and now
    [InlineData(1, true, false, 2f, 2f)]
    [InlineData(3, true, false, 1f, 0f)] // the lower box fell asleep
    [InlineData(1, true, true, 1f, 0f)] // the lower box woke
    [InlineData(2, true, true, 1f, 0f)] // the upper box woke
    [InlineData(3, false, true, 1f, 0f)] // the upper box fell asleep
    [InlineData(3, true, false, 0.5f, 0f)] // dropped, not scaled
    [InlineData(3, false, false, 0.5f, 1f)] // neither moves: the manifold keeps them for when the pile wakes as one
    public void CarriedImpulsesAreKeptOnlyWhileTheSolverMovesTheSameBodies(int solvedThen, bool movesUpper, bool movesLower, float ratio, float kept)
    {
        var core = new PhysicsCore();
        var upper = AddBox(core, BodyKind.Dynamic, new Vector3(0f, 1.5f, 0f), Vector3.Zero, movesUpper);
        var lower = AddBox(core, BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f), Vector3.Zero, movesLower);
        ref var m = ref AddManifold(core, upper, lower, Vector3.Down, 1f);
        m.SolvedBodies = (byte)solvedThen;
        for (var p = 0; p < m.PointCount; p++)
        {
            m.Contacts[p].NormalImpulse = CarriedNormal;
            m.Contacts[p].TangentImpulse1 = CarriedTangent1;
            m.Contacts[p].TangentImpulse2 = CarriedTangent2;
        }

        ContactSolver.Prepare(core, ratio);

        var what = $"found with sides {solvedThen} solved, now upper {(movesUpper ? "moving" : "asleep")} and lower {(movesLower ? "moving" : "asleep")}, substep ratio {ratio}";
        var solvedNow = (movesUpper ? 1 : 0) | (movesLower ? 2 : 0);
        Assert.True(core.ContactRowCount == (solvedNow != 0 ? 1 : 0), what + ": rows");
        Assert.True(m.SolvedBodies == (solvedNow != 0 ? solvedNow : solvedThen), $"{what}: the manifold notes sides {m.SolvedBodies} as solved");
        for (var p = 0; p < m.PointCount; p++)
        {
            ref var c = ref m.Contacts[p];
            var impulses = (c.NormalImpulse, c.TangentImpulse1, c.TangentImpulse2);
            if (solvedNow != 0)
            {
                ref var r = ref core.ContactRows[0].Contacts[p];
                impulses = (r.NormalImpulse, r.TangentImpulse1, r.TangentImpulse2);
            }

            Assert.True(impulses == (CarriedNormal * kept, CarriedTangent1 * kept, CarriedTangent2 * kept), $"{what}: point {p} starts from {impulses}");
        }
    }

    // A box on the level (its row solved), or a kinematic platform under a sleeping box (no row), at a speed
    // across the normal 0.4 % either side of the 1 cm/s threshold, so that one moved by 1 % (or its square by
    // 1 %) turns a row; and a speed along the normal, which is no sliding.
    [Theory]
    [InlineData(false, 0.00996f, 0f, false)]
    [InlineData(false, 0.01004f, 0f, true)]
    [InlineData(false, 0.00996f, 2f, false)]
    [InlineData(false, 0f, -3f, false)]
    [InlineData(true, 0.00996f, 0f, false)]
    [InlineData(true, 0.01004f, 0f, true)]
    [InlineData(true, 0.00996f, 2f, false)]
    public void TheFrictionTurnsDynamicOnceAPointSlidesFasterThanOneCentimetreASecond(bool platformUnderSleeper, float across, float along, bool slides)
    {
        var core = new PhysicsCore();
        var velocity = new Vector3(across * 0.6f, along, across * 0.8f);
        var sleeper = platformUnderSleeper ? AddBox(core, BodyKind.Dynamic, new Vector3(0f, 1.5f, 0f), Vector3.Zero, moves: false) : -1;
        var moving = AddBox(core, platformUnderSleeper ? BodyKind.Kinematic : BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f), velocity, moves: !platformUnderSleeper);
        ref var m = ref platformUnderSleeper
            ? ref AddManifold(core, moving, sleeper, Vector3.Up, 0.5f)
            : ref AddManifold(core, moving, PhysicsCore.WorldBody, Vector3.Down, 0.5f);
        var staticFriction = m.Friction;
        var dynamicFriction = core.CombineFriction(core.Shapes[m.ShapeA], core.Shapes[m.ShapeB], useStatic: false);
        Assert.True(staticFriction != dynamicFriction, "the materials' two frictions differ");

        ContactSolver.Prepare(core, 1f);

        var what = $"{(platformUnderSleeper ? "a platform under a sleeper" : "a box on the level")} at {across} m/s across and {along} m/s along the normal";
        var expected = slides ? dynamicFriction : staticFriction;
        Assert.True(m.Friction == expected, $"{what}: friction {m.Friction}, not the {(slides ? "dynamic" : "static")} {expected}");
        Assert.True(core.ContactRowCount == (platformUnderSleeper ? 0 : 1), what + ": rows");
        if (!platformUnderSleeper)
        {
            Assert.True(core.ContactRows[0].Friction == expected, $"{what}: the row's friction {core.ContactRows[0].Friction}");
        }
    }

    /// <summary>A 1 m box of 10 kg, with materials whose static and dynamic frictions differ; moving (solved) or at rest (asleep, if dynamic).</summary>
    private static int AddBox(PhysicsCore core, BodyKind kind, Vector3 position, Vector3 velocity, bool moves)
    {
        var body = core.CreateBody(kind, position, Quaternion.Identity, null);
        ref var b = ref core.Bodies[body];
        b.Mass = 10f;
        b.InverseMass = 0.1f;
        b.Inertia = new Vector3(10f / 6f, 10f / 6f, 10f / 6f);
        b.Velocity = velocity;
        b.IsSimulated = kind == BodyKind.Dynamic && moves;
        b.IsSleeping = kind == BodyKind.Dynamic && !moves;
        PhysicsCore.RefreshInverseInertia(ref b);
        SolverCases.BeginStep(ref b);
        var shape = core.CreateShape(ShapeKind.Box, body, null);
        core.Shapes[shape].HalfExtents = new Vector3(0.5f, 0.5f, 0.5f);
        core.Shapes[shape].StaticFriction = 0.8f;
        core.Shapes[shape].DynamicFriction = 0.3f;
        return body;
    }

    /// <summary>The face contact of body a on body b, its four corners at the height given, as the narrow phase leaves it.</summary>
    private static ref Manifold AddManifold(PhysicsCore core, int a, int b, Vector3 normal, float height)
    {
        PhysicsCore.EnsureCapacity(ref core.Manifolds, 1);
        ref var m = ref core.Manifolds[0];
        m = default;
        m.BodyA = a;
        m.BodyB = b;
        m.ShapeA = ShapeOf(core, a);
        m.ShapeB = b == PhysicsCore.WorldBody ? LevelShape(core) : ShapeOf(core, b);
        m.Normal = normal;
        m.PointCount = 4;
        m.Friction = core.CombineFriction(core.Shapes[m.ShapeA], core.Shapes[m.ShapeB], useStatic: true);
        m.SolvedBodies = Manifold.Solved(core.Bodies[a], core.Bodies[b]);
        for (var p = 0; p < 4; p++)
        {
            m.Contacts[p].Position = new Vector3(p % 2 == 0 ? -0.5f : 0.5f, height, p < 2 ? -0.5f : 0.5f);
            m.Contacts[p].Separation = -0.004f;
        }

        core.ManifoldCount = 1;
        return ref m;
    }

    private static int ShapeOf(PhysicsCore core, int body)
    {
        for (var s = 0; s < core.ShapeCount; s++)
        {
            if (core.Shapes[s].InUse && core.Shapes[s].Body == body)
            {
                return s;
            }
        }

        throw new InvalidOperationException($"body {body} has no shape");
    }

    private static int LevelShape(PhysicsCore core)
    {
        var shape = core.CreateShape(ShapeKind.Box, PhysicsCore.WorldBody, null);
        core.Shapes[shape].HalfExtents = new Vector3(20f, 0.5f, 20f);
        core.Shapes[shape].StaticFriction = 0.8f;
        core.Shapes[shape].DynamicFriction = 0.3f;
        return shape;
    }
}
