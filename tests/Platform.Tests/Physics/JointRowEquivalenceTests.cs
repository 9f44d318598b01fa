using Platform.Mathematics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The joint solver's rows, found in lanes, against the plain forms of the 3x3 matrix and vector operators
/// bit for bit: the point mass ((M⁻¹ + [rA]× IA⁻¹ [rA]×ᵀ + [rB]× IB⁻¹ [rB]×ᵀ)⁻¹ as Matrix3's products, sums and
/// inverse make it), the fixed joint's inverse angular mass, the hinge's axes, directions across, alignment
/// errors and 2x2 mass, and its limit's angle, turns and masses. Seeded fixed and hinge joints between awake,
/// sleeping, frozen and kinematic bodies and the level, at the step's start and again after the poses moved.
/// </summary>
public sealed class JointRowEquivalenceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void JointRowsAreThePlainMatrixFormsAtTheStepsStartAndAfterThePosesMove(int seed)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        var bodies = new List<int> { PhysicsCore.WorldBody };
        for (var i = 0; i < 16; i++)
        {
            bodies.Add(AddBody(core, random, AnySide(random)));
        }

        for (var i = 0; i < 120; i++)
        {
            AddJoint(core, random, bodies);
        }

        JointSolver.Prepare(core, 1f);
        JointSolver.PrepareRows(core, stepStart: true);
        var rows = CheckRows(core, $"seed {seed}, step start");
        Assert.True(rows > 80, $"only {rows} rows");

        // The substeps move the poses; the rows are found again from them with the step's masses kept.
        foreach (var body in bodies.Skip(1))
        {
            ref var b = ref core.Bodies[body];
            if (random.Next(3) != 0)
            {
                b.Position += Vector(random, 0.3f);
                b.Rotation = (Quaternion.Euler(Next(random) * 30f, Next(random) * 30f, Next(random) * 30f) * b.Rotation).Normalized;
            }
        }

        JointSolver.PrepareRows(core, stepStart: false);
        CheckRows(core, $"seed {seed}, poses moved");
    }

    /// <summary>
    /// A bouncy limit turns the lighter of the solved sides about the anchor (a holding one neither); of two
    /// of the same mass, the joint's own body. A partner that is asleep is woken by the joint, and then counts.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, "awake", 0.5f, "A")]
    [InlineData(8f, 8.001f, "awake", 0.5f, "A")]
    [InlineData(8.001f, 8f, "awake", 0.5f, "B")]
    [InlineData(1500f, 8f, "awake", 0.5f, "B")]
    [InlineData(1500f, 8f, "asleep", 0.5f, "B")]
    [InlineData(1500f, 8f, "kinematic", 0.5f, "A")]
    [InlineData(1500f, 0f, "the level", 0.5f, "A")]
    [InlineData(8f, 8f, "awake", 0f, "None")]
    [InlineData(8f, 1500f, "awake", 0f, "None")]
    public void ABouncyLimitTurnsTheLighterSolvedSideAndTheJointsOwnBodyOnATie(float massA, float massB, string partner, float bounciness, string pivot)
    {
        var core = new PhysicsCore();
        var a = AddPart(core, BodyKind.Dynamic, massA, asleep: false);
        var b = partner switch
        {
            "awake" => AddPart(core, BodyKind.Dynamic, massB, asleep: false),
            "asleep" => AddPart(core, BodyKind.Dynamic, massB, asleep: true),
            "kinematic" => AddPart(core, BodyKind.Kinematic, massB, asleep: false),
            "the level" => PhysicsCore.WorldBody,
            _ => throw new ArgumentOutOfRangeException(nameof(partner), partner, "no such row"),
        };
        var joint = core.CreateJoint(JointKind.Hinge, a, b, null);
        core.Joints[joint].LocalAxisA = core.Joints[joint].LocalAxisB = Vector3.Up;
        core.Joints[joint].UseLimits = true;
        core.Joints[joint].LimitBounciness = bounciness;

        JointSolver.Prepare(core, 1f);

        ref var row = ref core.JointRows[0];
        var what = $"{massA} kg on {partner} of {massB} kg, bounciness {bounciness}";
        Assert.True(row.Pivot.ToString() == pivot, $"{what}: turns about {row.Pivot}'s anchor");
        if (row.Pivot != LimitPivot.None)
        {
            Assert.True(row.PivotMass == (row.Pivot == LimitPivot.A ? massA : massB), $"{what}: the pivot's mass {row.PivotMass}");
        }
    }

    private static int AddPart(PhysicsCore core, BodyKind kind, float mass, bool asleep)
    {
        var body = core.CreateBody(kind, Vector3.Zero, Quaternion.Identity, null);
        ref var b = ref core.Bodies[body];
        b.Mass = mass;
        b.InverseMass = 1f / mass;
        b.IsSleeping = asleep;
        b.IsSimulated = kind == BodyKind.Dynamic && !asleep;
        PhysicsCore.RefreshInverseInertia(ref b);
        BeginStep(ref b);
        return body;
    }

    private static int CheckRows(PhysicsCore core, string when)
    {
        for (var n = 0; n < core.JointRowCount; n++)
        {
            ref var row = ref core.JointRows[n];
            var j = core.Joints[row.Joint];
            var a = core.Bodies[row.BodyA];
            var b = core.Bodies[row.BodyB];
            var what = $"{when}, {j.Kind} joint {row.Joint} ({a.Kind} {(a.IsSimulated ? "solved" : "held")} on {b.Kind} {(b.IsSimulated ? "solved" : "held")})";
            Assert.True(row.SolveA == a.IsSimulated && row.SolveB == b.IsSimulated, what + ": solved sides");

            var inverseA = a.IsSimulated ? a.InverseInertiaWorld : Matrix3.Zero;
            var inverseB = b.IsSimulated ? b.InverseInertiaWorld : Matrix3.Zero;
            var sum = inverseA + inverseB;
            var massSum = (a.IsSimulated ? a.InverseMassAxes : Vector3.Zero) + (b.IsSimulated ? b.InverseMassAxes : Vector3.Zero);
            AssertColumns(sum, row.SumColumn0, row.SumColumn1, row.SumColumn2, what + ", the inverse inertias' sum");

            if (j.Kind == JointKind.Fixed)
            {
                AssertColumns(sum.Inverted(), row.AngularMassColumn0, row.AngularMassColumn1, row.AngularMassColumn2, what + ", inverse angular mass");
                var error = a.Rotation * Quaternion.Inverse(b.Rotation * j.RelativeRotation);
                var sign = error.W < 0f ? -2f : 2f;
                AssertSame(new Vector3(error.X * sign, error.Y * sign, error.Z * sign), row.AngularError, what + ", angular error");
            }
            else
            {
                var axis = a.Rotation * j.LocalAxisA;
                var axisB = b.Rotation * j.LocalAxisB;
                ContactRowEquivalenceTests.PlainTangents(axis, out var p1, out var p2);
                var error = Vector3.Cross(axisB, axis);
                AssertSame(axis, row.Axis, what + ", axis");
                AssertSame(p1, row.Perp1, what + ", first direction across");
                AssertSame(p2, row.Perp2, what + ", second direction across");
                AssertSame(error, row.AngularError, what + ", alignment error");
                AssertSame(Vector3.Dot(p1, error), row.Error1, what + ", error along the first");
                AssertSame(Vector3.Dot(p2, error), row.Error2, what + ", error along the second");
                var k11 = Vector3.Dot(p1, sum * p1);
                var k12 = Vector3.Dot(p1, sum * p2);
                var k22 = Vector3.Dot(p2, sum * p2);
                AssertSame(k11, row.K11, what + ", K11");
                AssertSame(k12, row.K12, what + ", K12");
                AssertSame(k22, row.K22, what + ", K22");
                AssertSame((k11 * k22) - (k12 * k12), row.Determinant, what + ", determinant");
                if (j.UseLimits)
                {
                    CheckLimit(ref row, j, a, b, axis, what);
                }
            }

            var ra = a.Rotation * j.LocalAnchorA;
            var rb = b.Rotation * j.LocalAnchorB;
            AssertSame(ra, row.AnchorA, what + ", A's arm");
            AssertSame(rb, row.AnchorB, what + ", B's arm");
            AssertSame((b.Position + rb) - (a.Position + ra), row.PointError, what + ", point error");
            var k = (Matrix3.Diagonal(massSum) + (Matrix3.Skew(ra) * inverseA * Matrix3.Skew(ra).Transposed()))
                + (Matrix3.Skew(rb) * inverseB * Matrix3.Skew(rb).Transposed());
            AssertColumns(k.Inverted(), row.PointMassColumn0, row.PointMassColumn1, row.PointMassColumn2, what + ", point mass");
        }

        return core.JointRowCount;
    }

    private static void CheckLimit(ref JointRow row, in JointState j, in BodyState a, in BodyState b, Vector3 axis, string what)
    {
        AssertSame(JointSolver.HingeAngle(j, a, b), row.LimitAngle, what + ", limit angle");
        var turnA = a.IsSimulated ? a.InverseInertiaWorld * axis : Vector3.Zero;
        var turnB = b.IsSimulated ? b.InverseInertiaWorld * axis : Vector3.Zero;
        AssertSame(turnA, row.TurnA, what + ", A's turn");
        AssertSame(turnB, row.TurnB, what + ", B's turn");
        var pivot = j.LimitBounciness > 0f;
        var inverseA = !a.IsSimulated ? 0f : pivot ? PivotInverse(a, a.Rotation * j.LocalAnchorA, axis, turnA) : Vector3.Dot(axis, turnA);
        var inverseB = !b.IsSimulated ? 0f : pivot ? PivotInverse(b, b.Rotation * j.LocalAnchorB, axis, turnB) : Vector3.Dot(axis, turnB);
        AssertSame(inverseA, row.LimitInverseA, what + ", A's inverse limit mass");
        AssertSame(inverseB, row.LimitInverseB, what + ", B's inverse limit mass");
        var sum = inverseA + inverseB;
        AssertSame(sum > 1e-12f && float.IsFinite(sum) ? 1f / sum : 0f, row.LimitMass, what + ", limit mass");
    }

    /// <summary>1 / (the body's moment about the axis through the anchor): its own plus m d², d the anchor's distance from the axis.</summary>
    private static float PivotInverse(in BodyState body, Vector3 anchor, Vector3 axis, Vector3 turn)
    {
        var own = Vector3.Dot(axis, turn);
        if (!(own > 1e-12f))
        {
            return 0f;
        }

        var along = Vector3.Dot(anchor, axis);
        var distanceSquared = MathF.Max(Vector3.Dot(anchor, anchor) - (along * along), 0f);
        var mass = body.InverseMass > 0f ? 1f / body.InverseMass : 0f;
        return 1f / ((1f / own) + (mass * distanceSquared));
    }

    /// <summary>A joint between two of the bodies (the first is the world body), its own body dynamic, the other any.</summary>
    private static void AddJoint(PhysicsCore core, Random random, List<int> bodies)
    {
        int a, b;
        do
        {
            a = AnyBody(random, bodies);
            b = AnyPartner(random, bodies);
        }
        while (a == b || core.Bodies[a].Kind != BodyKind.Dynamic);

        AddJoint(core, random, a, b);
    }

    internal static int AnyBody(Random random, List<int> bodies) => bodies[1 + random.Next(bodies.Count - 1)];

    /// <summary>One of the bodies or, one time in five, the level.</summary>
    internal static int AnyPartner(Random random, List<int> bodies) => random.Next(5) == 0 ? PhysicsCore.WorldBody : AnyBody(random, bodies);

    /// <summary>A fixed joint or a hinge (held by limits or free, bouncing or not) of body a on b, at any frames and carrying impulses.</summary>
    internal static void AddJoint(PhysicsCore core, Random random, int a, int b)
    {
        var joint = core.CreateJoint(random.Next(2) == 0 ? JointKind.Fixed : JointKind.Hinge, a, b, null);
        ref var j = ref core.Joints[joint];
        j.LocalAnchorA = Vector(random, 1.5f);
        j.LocalAnchorB = random.Next(6) == 0 ? Vector3.Zero : Vector(random, 1.5f);
        j.LocalAxisA = Direction(random);
        j.LocalAxisB = random.Next(2) == 0 ? j.LocalAxisA : Direction(random);
        j.LocalReferenceA = Direction(random);
        j.LocalReferenceB = Direction(random);
        j.RelativeRotation = Rotation(random);
        j.UseLimits = random.Next(3) != 0;
        j.LimitMin = -random.NextSingle() * 1.5f;
        j.LimitMax = random.NextSingle() * 1.5f;
        j.LimitBounciness = random.Next(2) == 0 ? 0f : 0.2f + (random.NextSingle() * 0.6f);
        j.LinearImpulse = Vector(random, 5f);
        j.AngularImpulse = Vector(random, 2f);
        j.LimitImpulse = Next(random);
    }
}
