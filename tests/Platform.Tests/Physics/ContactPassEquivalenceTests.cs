using Platform.Mathematics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The contact solver's passes, which work in lanes on rows of their own with each pair's velocities held
/// in registers, against plain sequential impulses on the bodies bit for bit: the warm start, the solve
/// with the soft bias and speculative gaps, the relax pass without the bias, and restitution. The plain
/// passes read the rows as the solver prepared them (their directions, masses and closing speeds are held
/// by <see cref="ContactRowEquivalenceTests"/>) and the bodies, and work on plain vectors and matrices.
/// Seeded manifolds between awake, sleeping, frozen and kinematic bodies and the level, runs of one pair
/// among them, open and closed gaps, impulses carried and none.
/// </summary>
public sealed class ContactPassEquivalenceTests
{
    private const float H = 0.005f;

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void EachPassGivesThePlainSequentialImpulsesBitForBit(int seed)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        var (shapes, _) = ContactRowEquivalenceTests.Populate(core, random);
        ContactRowEquivalenceTests.AddManifolds(core, random, shapes, 240);
        ContactSolver.Prepare(core, 1f);

        // The gaps the passes read (the separations' own test holds how they follow the motion): open, so
        // speculative, and closed, so soft.
        for (var r = 0; r < core.ContactRowCount; r++)
        {
            for (var p = 0; p < core.ContactRows[r].PointCount; p++)
            {
                core.ContactRows[r].Contacts[p].CurrentSeparation = Next(random) * 0.05f;
            }
        }

        var plain = new PlainContacts(core);
        var softness = new Softness(core.ContactHertz, core.ContactDampingRatio, H);
        var what = $"seed {seed}";

        ContactSolver.WarmStart(core);
        plain.WarmStart();
        plain.Check(core, what + ", warm start");

        // Two substeps' passes: the second starts from impulses the first left, some of them none.
        for (var substep = 0; substep < 2; substep++)
        {
            ContactSolver.Solve(core, H, softness, useBias: true);
            plain.Solve(H, softness, core.MaxPushOutSpeed, useBias: true);
            plain.Check(core, $"{what}, substep {substep}'s solve");
            ContactSolver.Solve(core, H, softness, useBias: false);
            plain.Solve(H, softness, core.MaxPushOutSpeed, useBias: false);
            plain.Check(core, $"{what}, substep {substep}'s relax pass");
        }

        ContactSolver.ApplyRestitution(core);
        plain.ApplyRestitution(core.BounceThreshold);
        plain.Check(core, what + ", restitution");

        var (speculative, soft, cone, none, bounced, runs) = plain.Cases;
        Assert.True(speculative > 100 && soft > 100 && cone > 50 && none > 50 && bounced > 10 && runs > 30, $"{what}: {speculative} speculative and {soft} soft points, {cone} held at the cone, {none} skipped with no impulse, {bounced} bounced, {runs} rows of the pair before");
    }

    /// <summary>
    /// Sequential impulses on copies of the bodies: +P on B and -P on A at the point's arms, the sides not
    /// solved left alone; each pair's velocities read afresh at every point.
    /// </summary>
    private sealed class PlainContacts
    {
        private readonly BodyState[] bodies;
        private readonly Row[] rows;
        private int speculative;
        private int soft;
        private int cone;
        private int none;
        private int bounced;

        public PlainContacts(PhysicsCore core)
        {
            bodies = core.Bodies.AsSpan(0, core.BodyCount).ToArray();
            rows = new Row[core.ContactRowCount];
            for (var r = 0; r < rows.Length; r++)
            {
                ref var row = ref core.ContactRows[r];
                ref var m = ref core.Manifolds[row.Manifold];
                var points = new Point[row.PointCount];
                for (var p = 0; p < points.Length; p++)
                {
                    ref var c = ref row.Contacts[p];
                    var position = m.Contacts[p].Position;
                    points[p] = new Point
                    {
                        ArmA = position - bodies[row.BodyA].Position,
                        ArmB = position - bodies[row.BodyB].Position,
                        NormalMass = c.NormalMass,
                        TangentMass1 = c.TangentMass1,
                        TangentMass2 = c.TangentMass2,
                        Separation = c.CurrentSeparation,
                        ClosingSpeed = c.RelativeVelocity,
                        NormalImpulse = c.NormalImpulse,
                        TangentImpulse1 = c.TangentImpulse1,
                        TangentImpulse2 = c.TangentImpulse2,
                        MaxNormalImpulse = c.MaxNormalImpulse,
                    };
                }

                rows[r] = new Row(row.BodyA, row.BodyB, row.SolveA, row.SolveB, VectorLanes.ToVector3(row.Normal), VectorLanes.ToVector3(row.Tangent1), VectorLanes.ToVector3(row.Tangent2), row.Friction, row.Restitution, points);
            }
        }

        public (int Speculative, int Soft, int Cone, int None, int Bounced, int Runs) Cases
        {
            get
            {
                var runs = 0;
                for (var r = 1; r < rows.Length; r++)
                {
                    runs += rows[r].BodyA == rows[r - 1].BodyA && rows[r].BodyB == rows[r - 1].BodyB ? 1 : 0;
                }

                return (speculative, soft, cone, none, bounced, runs);
            }
        }

        /// <summary>Last substep's impulses again; a point with none carried gives none.</summary>
        public void WarmStart()
        {
            foreach (var row in rows)
            {
                for (var p = 0; p < row.Points.Length; p++)
                {
                    ref var c = ref row.Points[p];
                    if (HasNoImpulse(c))
                    {
                        none++;
                        continue;
                    }

                    Apply(row, c, (row.Normal * c.NormalImpulse) + (row.Tangent1 * c.TangentImpulse1) + (row.Tangent2 * c.TangentImpulse2));
                }
            }
        }

        /// <summary>
        /// Each row's normals, then its friction. A gap that is open only takes away the closing speed that
        /// would close it within the substep (at the pass's rate 1/h); a closed one, with the bias on, is the
        /// soft constraint: λ = -m s (vn + bias) - γ λ_total with the recovery capped. The total stays a push;
        /// a point whose total does not change pushes nothing. Friction is bounded by the cone of the point's
        /// own normal impulse, and a point with no impulse at all holds none.
        /// </summary>
        public void Solve(float h, Softness softness, float maxPush, bool useBias)
        {
            foreach (var row in rows)
            {
                for (var p = 0; p < row.Points.Length; p++)
                {
                    ref var c = ref row.Points[p];
                    var s = c.Separation;
                    var bias = 0f;
                    var massScale = 1f;
                    var impulseScale = 0f;
                    if (s > 0f)
                    {
                        bias = s * (1f / h);
                        speculative++;
                    }
                    else if (useBias)
                    {
                        bias = MathF.Max(softness.BiasRate * s, -maxPush);
                        massScale = softness.MassScale;
                        impulseScale = softness.ImpulseScale;
                        soft++;
                    }

                    var vn = Vector3.Dot(Relative(row, c), row.Normal);
                    var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.NormalImpulse);
                    var total = MathF.Max(c.NormalImpulse + impulse, 0f);
                    impulse = total - c.NormalImpulse;
                    c.NormalImpulse = total;
                    c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, total);
                    if (impulse != 0f)
                    {
                        Apply(row, c, row.Normal * impulse);
                    }
                }

                for (var p = 0; p < row.Points.Length; p++)
                {
                    ref var c = ref row.Points[p];
                    if (HasNoImpulse(c))
                    {
                        none++;
                        continue;
                    }

                    var dv = Relative(row, c);
                    var j1 = c.TangentImpulse1 - (c.TangentMass1 * Vector3.Dot(dv, row.Tangent1));
                    var j2 = c.TangentImpulse2 - (c.TangentMass2 * Vector3.Dot(dv, row.Tangent2));
                    var limit = row.Friction * c.NormalImpulse;
                    var length = MathF.Sqrt((j1 * j1) + (j2 * j2));
                    if (length > limit && length > 0f)
                    {
                        j1 *= limit / length;
                        j2 *= limit / length;
                        cone++;
                    }

                    var d1 = j1 - c.TangentImpulse1;
                    var d2 = j2 - c.TangentImpulse2;
                    c.TangentImpulse1 = j1;
                    c.TangentImpulse2 = j2;
                    Apply(row, c, (row.Tangent1 * d1) + (row.Tangent2 * d2));
                }
            }
        }

        /// <summary>
        /// A point that closed faster than the threshold when the step began and was pushed in it leaves at
        /// e times that speed: λ = -m (vn + e v₀), the total kept a push.
        /// </summary>
        public void ApplyRestitution(float threshold)
        {
            foreach (var row in rows)
            {
                if (row.Restitution <= 0f)
                {
                    continue;
                }

                for (var p = 0; p < row.Points.Length; p++)
                {
                    ref var c = ref row.Points[p];
                    if (c.ClosingSpeed > -threshold || c.MaxNormalImpulse <= 0f)
                    {
                        continue;
                    }

                    var vn = Vector3.Dot(Relative(row, c), row.Normal);
                    var impulse = -c.NormalMass * (vn + (row.Restitution * c.ClosingSpeed));
                    var total = MathF.Max(c.NormalImpulse + impulse, 0f);
                    impulse = total - c.NormalImpulse;
                    c.NormalImpulse = total;
                    c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, total);
                    Apply(row, c, row.Normal * impulse);
                    bounced++;
                }
            }
        }

        public void Check(PhysicsCore core, string when)
        {
            AssertFinite(bodies, when);
            AssertVelocities(bodies, core, when);
            for (var r = 0; r < rows.Length; r++)
            {
                ref var row = ref core.ContactRows[r];
                var what = $"{when}, row {r} ({core.Bodies[row.BodyA].Kind} {(row.SolveA ? "solved" : "held")} against {core.Bodies[row.BodyB].Kind} {(row.SolveB ? "solved" : "held")})";
                for (var p = 0; p < row.PointCount; p++)
                {
                    ref var expected = ref rows[r].Points[p];
                    ref var actual = ref row.Contacts[p];
                    var at = $"{what}, point {p}";
                    AssertSame(expected.NormalImpulse, actual.NormalImpulse, at + ", normal impulse");
                    AssertSame(expected.TangentImpulse1, actual.TangentImpulse1, at + ", tangent 1 impulse");
                    AssertSame(expected.TangentImpulse2, actual.TangentImpulse2, at + ", tangent 2 impulse");
                    AssertSame(expected.MaxNormalImpulse, actual.MaxNormalImpulse, at + ", largest normal impulse");
                }
            }
        }

        private static bool HasNoImpulse(in Point c) => c.NormalImpulse == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f;

        private Vector3 Relative(Row row, in Point c) => RelativeVelocity(bodies[row.BodyA], c.ArmA, bodies[row.BodyB], c.ArmB);

        /// <summary>+P on B and -P on A at the point's arms, on the sides that are solved.</summary>
        private void Apply(Row row, in Point c, Vector3 impulse)
        {
            if (row.SolveA)
            {
                PushBack(ref bodies[row.BodyA], c.ArmA, impulse);
            }

            if (row.SolveB)
            {
                Push(ref bodies[row.BodyB], c.ArmB, impulse);
            }
        }

        private sealed record Row(int BodyA, int BodyB, bool SolveA, bool SolveB, Vector3 Normal, Vector3 Tangent1, Vector3 Tangent2, float Friction, float Restitution, Point[] Points);

        private struct Point
        {
            public Vector3 ArmA;
            public Vector3 ArmB;
            public float NormalMass;
            public float TangentMass1;
            public float TangentMass2;
            public float Separation;

            /// <summary>Along the normal when the step began, for the bounce.</summary>
            public float ClosingSpeed;

            public float NormalImpulse;
            public float TangentImpulse1;
            public float TangentImpulse2;
            public float MaxNormalImpulse;
        }
    }
}
