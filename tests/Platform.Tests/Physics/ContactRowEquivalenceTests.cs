using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The contact solver's rows against the plain forms they promise to equal bit for bit: the effective masses
/// of the normal and both tangents found side by side in lanes against one direction at a time, the tangents
/// in lanes against the vector operators, and the current separations, whose still sides skip the sums,
/// against the full sums. Seeded manifolds between awake, sleeping, frozen and kinematic bodies and the level.
/// </summary>
public sealed class ContactRowEquivalenceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachRowHasThePlainTangentsMassesAndAnchorsAndTheManifoldItsFriction(int seed)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        var (shapes, _) = Populate(core, random);
        AddManifolds(core, random, shapes, 240);
        var before = core.Manifolds.AsSpan(0, core.ManifoldCount).ToArray();

        ContactSolver.Prepare(core, 1f);

        var rows = 0;
        for (var i = 0; i < core.ManifoldCount; i++)
        {
            ref var m = ref core.Manifolds[i];
            var a = core.Bodies[m.BodyA];
            var b = core.Bodies[m.BodyB];
            var n = m.Normal;
            PlainTangents(n, out var t1, out var t2);
            var what = $"seed {seed}, manifold {i} ({a.Kind} {(a.IsSimulated ? "solved" : "held")} against {b.Kind} {(b.IsSimulated ? "solved" : "held")}, normal {n})";

            // Sliding if any point moves across the normal: the dynamic friction from then on, else the manifold's own.
            var sliding = false;
            for (var p = 0; p < m.PointCount; p++)
            {
                var dv = b.PointVelocity(m.Contacts[p].Position) - a.PointVelocity(m.Contacts[p].Position);
                sliding |= (dv - (n * Vector3.Dot(dv, n))).SqrMagnitude > 0.01f * 0.01f;
            }

            var friction = sliding ? core.CombineFriction(core.Shapes[m.ShapeA], core.Shapes[m.ShapeB], useStatic: false) : before[i].Friction;
            AssertSame(friction, m.Friction, what + ", friction");
            if (Manifold.Solved(a, b) == 0)
            {
                continue;
            }

            ref var row = ref core.ContactRows[rows++];
            Assert.True(row.Manifold == i && row.BodyA == m.BodyA && row.BodyB == m.BodyB && row.PointCount == m.PointCount, what + ": the row is another manifold's");
            Assert.True(row.SolveA == a.IsSimulated && row.SolveB == b.IsSimulated, what + ": solved sides");
            AssertSame(friction, row.Friction, what + ", the row's friction");
            AssertSame(n, row.Normal, what + ", normal");
            AssertSame(t1, row.Tangent1, what + ", tangent 1");
            AssertSame(t2, row.Tangent2, what + ", tangent 2");
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                ref var r = ref row.Contacts[p];
                var ra = c.Position - a.Position;
                var rb = c.Position - b.Position;
                var at = $"{what}, point {p}";
                AssertSame(new Vector3(ra.Y, ra.Z, ra.X), r.AnchorA1, at + ", A's anchor turned once");
                AssertSame(new Vector3(ra.Z, ra.X, ra.Y), r.AnchorA2, at + ", A's anchor turned twice");
                AssertSame(new Vector3(rb.Y, rb.Z, rb.X), r.AnchorB1, at + ", B's anchor turned once");
                AssertSame(new Vector3(rb.Z, rb.X, rb.Y), r.AnchorB2, at + ", B's anchor turned twice");
                AssertSame(PlainEffectiveMass(a, b, ra, rb, n), r.NormalMass, at + ", normal mass");
                AssertSame(PlainEffectiveMass(a, b, ra, rb, t1), r.TangentMass1, at + ", tangent 1 mass");
                AssertSame(PlainEffectiveMass(a, b, ra, rb, t2), r.TangentMass2, at + ", tangent 2 mass");
                AssertSame(c.Separation, r.Separation, at + ", separation");
                AssertSame(Vector3.Dot(b.PointVelocity(c.Position) - a.PointVelocity(c.Position), n), r.RelativeVelocity, at + ", closing speed");
            }
        }

        Assert.Equal(rows, core.ContactRowCount);
        Assert.True(rows > 150, $"only {rows} rows");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void CurrentSeparationsAreThePlainSumsAlsoWhereASideHasNotMoved(int seed)
    {
        // A side that has not moved since the step began skips the sums: its anchors' move must be the +0 they would give.
        var random = new Random(seed);
        var core = new PhysicsCore();
        var (shapes, bodies) = Populate(core, random);
        AddManifolds(core, random, shapes, 240);
        ContactSolver.Prepare(core, 1f);

        var moved = 0;
        foreach (var body in bodies)
        {
            ref var s = ref core.Bodies[body];
            switch (random.Next(4))
            {
                case 0:
                    break;
                case 1:
                    s.Position += Vector(random, 0.2f);
                    moved++;
                    break;
                case 2:
                    s.DeltaRotation = Quaternion.Euler(Next(random) * 20f, Next(random) * 20f, Next(random) * 20f);
                    moved++;
                    break;
                default:
                    s.Position += Vector(random, 0.2f);
                    s.DeltaRotation = Rotation(random);
                    moved++;
                    break;
            }
        }

        ContactSolver.UpdateSeparations(core);

        var still = 0;
        for (var r = 0; r < core.ContactRowCount; r++)
        {
            ref var row = ref core.ContactRows[r];
            ref var m = ref core.Manifolds[row.Manifold];
            var a = core.Bodies[row.BodyA];
            var b = core.Bodies[row.BodyB];
            still += IsStill(a) || IsStill(b) ? 1 : 0;
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                var expected = c.Separation + Vector3.Dot(Move(b, c.Position) - Move(a, c.Position), m.Normal) + core.LinearSlop;
                AssertSame(expected, row.Contacts[p].CurrentSeparation, $"seed {seed}, row {r}, point {p} ({(IsStill(a) ? "A still" : "A moved")}, {(IsStill(b) ? "B still" : "B moved")})");
            }
        }

        Assert.True(still > 20 && moved > 5, $"{still} rows with a still side, {moved} bodies moved");
    }

    /// <summary>
    /// Two unit directions across n by the vector operators: (y, -x, 0) or (0, z, -y), whichever is the
    /// longer (the switch at 1/√3), normalised, then n × t1.
    /// </summary>
    internal static void PlainTangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        var across = MathF.Abs(n.X) >= 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = across.Normalized;
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>How far a point fixed to the body at the step's start has moved with it since.</summary>
    private static Vector3 Move(in BodyState body, Vector3 point)
    {
        var anchor = point - body.StartPosition;
        return (body.Position - body.StartPosition) + ((body.DeltaRotation * anchor) - anchor);
    }

    private static bool IsStill(in BodyState body) => Vector3.SameBits(body.Position, body.StartPosition) && Quaternion.SameBits(body.DeltaRotation, Quaternion.Identity);

    /// <summary>Bodies of every side with a shape each, and shapes of the level; the shapes' frictions and ways of combining them differ.</summary>
    internal static (List<int> Shapes, List<int> Bodies) Populate(PhysicsCore core, Random random)
    {
        var shapes = new List<int>();
        var bodies = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            shapes.Add(AddShape(core, random, PhysicsCore.WorldBody));
        }

        for (var i = 0; i < 14; i++)
        {
            var body = AddBody(core, random, AnySide(random));
            bodies.Add(body);
            shapes.Add(AddShape(core, random, body));
        }

        return (shapes, bodies);
    }

    private static int AddShape(PhysicsCore core, Random random, int body)
    {
        var shape = core.CreateShape(ShapeKind.Box, body, null);
        ref var s = ref core.Shapes[shape];
        s.StaticFriction = random.NextSingle();
        s.DynamicFriction = random.NextSingle();
        s.FrictionCombine = (PhysicsMaterialCombine)random.Next(4);
        return shape;
    }

    /// <summary>
    /// Manifolds of one to four points between shapes of different bodies, as the narrow phase leaves them;
    /// some of the pair before (a run of rows of one pair of bodies, as a car's on the level's pieces), some
    /// with no impulse carried.
    /// </summary>
    internal static void AddManifolds(PhysicsCore core, Random random, List<int> shapes, int count)
    {
        PhysicsCore.EnsureCapacity(ref core.Manifolds, count);
        int shapeA = -1, shapeB = -1;
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || random.Next(3) != 0)
            {
                do
                {
                    shapeA = shapes[random.Next(shapes.Count)];
                    shapeB = shapes[random.Next(shapes.Count)];
                }
                while (core.Shapes[shapeA].Body == core.Shapes[shapeB].Body);
            }

            ref var m = ref core.Manifolds[i];
            m = default;
            m.ShapeA = shapeA;
            m.ShapeB = shapeB;
            m.BodyA = core.Shapes[shapeA].Body;
            m.BodyB = core.Shapes[shapeB].Body;
            m.Normal = Direction(random);
            m.PointCount = 1 + random.Next(4);
            m.Friction = random.NextSingle();
            m.Restitution = random.Next(3) == 0 ? random.NextSingle() : 0f;
            m.SolvedBodies = Manifold.Solved(core.Bodies[m.BodyA], core.Bodies[m.BodyB]);
            var near = core.Bodies[random.Next(2) == 0 ? m.BodyA : m.BodyB].Position;
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];

                // Some points level with a body's centre on an axis: an anchor's zero must keep its sign.
                c.Position = near + Vector(random, 2f);
                if (random.Next(4) == 0)
                {
                    c.Position.Y = core.Bodies[m.BodyA].Position.Y;
                }

                c.Separation = Next(random) * 0.1f;
                var carried = random.Next(5) != 0;
                c.NormalImpulse = !carried || random.Next(3) == 0 ? 0f : random.NextSingle() * 50f;
                c.TangentImpulse1 = carried ? Next(random) * 10f : 0f;
                c.TangentImpulse2 = carried ? Next(random) * 10f : 0f;
            }
        }

        core.ManifoldCount = count;
    }
}
