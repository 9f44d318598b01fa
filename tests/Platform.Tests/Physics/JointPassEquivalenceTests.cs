using Platform.Mathematics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The joint solver's passes, which work in lanes with a pair's velocities held in registers from row to
/// row (a side the next row shares kept in place) and from one iteration to the next, against plain
/// sequential impulses on the bodies bit for bit: the warm start, and the iterations of the solve with the
/// soft bias and of the relax pass without it (the fixed joint's angular row, the hinge's two alignment
/// rows and its limit, holding or bouncing about the lighter side's anchor, then the point row). The plain
/// passes read the rows as the solver prepared them (held by <see cref="JointRowEquivalenceTests"/>) and the
/// bodies. Seeded joints between awake, sleeping, frozen and kinematic bodies and the level, in runs that
/// share their own body, their partner or both with the joint before, so every way a held pair changes is met.
/// </summary>
public sealed class JointPassEquivalenceTests
{
    private const float H = 0.005f;

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void WarmStartSolveAndRelaxGiveThePlainSequentialImpulsesBitForBit(int seed)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        var bodies = new List<int> { PhysicsCore.WorldBody };
        for (var i = 0; i < 16; i++)
        {
            bodies.Add(AddBody(core, random, AnySide(random)));
        }

        AddJointRuns(core, random, bodies, 120);
        JointSolver.Prepare(core, 1f);
        JointSolver.PrepareRows(core, stepStart: true);
        var plain = new PlainJoints(core);
        var softness = new Softness(2f * core.ContactHertz, 2f, H);
        var what = $"seed {seed}";

        JointSolver.WarmStart(core);
        plain.WarmStart();
        plain.Check(core, what + ", warm start");
        JointSolver.Solve(core, H, softness, useBias: true, core.JointIterations);
        plain.Solve(H, softness, useBias: true, core.JointIterations);
        plain.Check(core, what + ", solve");
        JointSolver.Solve(core, H, softness, useBias: false, core.JointIterations);
        plain.Solve(H, softness, useBias: false, core.JointIterations);
        plain.Check(core, what + ", relax pass");

        // Each way the held pair changes, with the side it leaves behind solved (so a lost write-back shows).
        int ownKept = 0, partnerKept = 0, bothKept = 0;
        for (var n = 1; n < core.JointRowCount; n++)
        {
            ref var row = ref core.JointRows[n];
            ref var before = ref core.JointRows[n - 1];
            bothKept += row.BodyA == before.BodyA && row.BodyB == before.BodyB ? 1 : 0;
            ownKept += row.BodyA == before.BodyA && row.BodyB != before.BodyB && before.SolveB ? 1 : 0;
            partnerKept += row.BodyB == before.BodyB && row.BodyA != before.BodyA && before.SolveA ? 1 : 0;
        }

        var (lower, upper, bounced, pivotA, pivotB) = plain.Limits;
        Assert.True(ownKept > 10 && partnerKept > 10 && bothKept > 10, $"{what}: {ownKept} rows keeping their own body, {partnerKept} their partner, {bothKept} both");
        Assert.True(lower > 20 && upper > 20 && bounced > 5 && pivotA > 20 && pivotB > 5, $"{what}: limits {lower} at the lower side, {upper} at the upper, {bounced} bounced, {pivotA} turned about A's anchor, {pivotB} about B's");
    }

    /// <summary>
    /// A hinge exactly in the middle of its range (its angle 0, its limits ±0.05 rad), spinning towards either limit
    /// fast enough to cross it within a substep (30 rad/s against 10) or not: the middle counts as nearer the upper
    /// limit, so it is the upper limit that holds a hinge about to cross it. Holding and bouncy limits, against the
    /// level and against a body of the same mass.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, false)]
    [InlineData(30f, 0.5f, false)]
    [InlineData(30f, 0.5f, true)]
    [InlineData(-30f, 0f, false)]
    [InlineData(-30f, 0.5f, true)]
    [InlineData(5f, 0f, false)]
    public void AHingeInTheMiddleOfItsRangeGivesThePlainPassesBitForBit(float spin, float bounciness, bool onABody)
    {
        var core = new PhysicsCore();
        var door = AddDoor(core, new Vector3(0f, 1f, 0f), new Vector3(0f, spin, 0f));
        var frame = onABody ? AddDoor(core, new Vector3(0f, 1f, 1f), Vector3.Zero) : PhysicsCore.WorldBody;
        var joint = core.CreateJoint(JointKind.Hinge, door, frame, null);
        ref var j = ref core.Joints[joint];
        j.LocalAnchorA = new Vector3(0f, 0f, 0.5f);
        j.LocalAnchorB = onABody ? new Vector3(0f, 0f, -0.5f) : new Vector3(0f, 1f, 0.5f);
        j.LocalAxisA = j.LocalAxisB = Vector3.Up;
        j.LocalReferenceA = j.LocalReferenceB = Vector3.Forward;
        j.UseLimits = true;
        j.LimitMin = -0.05f;
        j.LimitMax = 0.05f;
        j.LimitBounciness = bounciness;
        JointSolver.Prepare(core, 1f);
        JointSolver.PrepareRows(core, stepStart: true);
        ref var row = ref core.JointRows[0];
        Assert.True(row.LimitAngle == 0f && row.LimitAngle - row.LimitMin == row.LimitMax - row.LimitAngle, $"the hinge starts at {row.LimitAngle} rad, not in the middle of its range");
        var plain = new PlainJoints(core);
        var softness = new Softness(2f * core.ContactHertz, 2f, H);
        var what = $"a hinge at the middle spinning at {spin} rad/s, bounciness {bounciness}, {(onABody ? "on a body" : "on the level")}";

        JointSolver.Solve(core, H, softness, useBias: true, core.JointIterations);
        plain.Solve(H, softness, useBias: true, core.JointIterations);
        plain.Check(core, what + ", solve");
        // On the level nothing else takes up the spin (on a body, the point row shares it out within the pass).
        if (!onABody && spin * H > j.LimitMax)
        {
            Assert.True(row.LimitImpulse < 0f, $"{what}: the upper limit did not hold it ({row.LimitImpulse})");
        }

        JointSolver.Solve(core, H, softness, useBias: false, core.JointIterations);
        plain.Solve(H, softness, useBias: false, core.JointIterations);
        plain.Check(core, what + ", relax pass");
    }

    /// <summary>A 20 kg door-like body, its tensor turned, its step begun where it stands.</summary>
    private static int AddDoor(PhysicsCore core, Vector3 position, Vector3 spin)
    {
        var body = core.CreateBody(BodyKind.Dynamic, position, Quaternion.Identity, null);
        ref var b = ref core.Bodies[body];
        b.Mass = 20f;
        b.InverseMass = 1f / 20f;
        b.Inertia = new Vector3(1.7f, 1.9f, 0.3f);
        b.InertiaRotation = Quaternion.Euler(10f, 20f, 5f);
        b.AngularVelocity = spin;
        b.IsSimulated = true;
        PhysicsCore.RefreshInverseInertia(ref b);
        BeginStep(ref b);
        return body;
    }

    /// <summary>
    /// Joints in runs: each keeps the body of the one before (0: none, 1: its own body, 2: its partner,
    /// 3: both), the other side new.
    /// </summary>
    private static void AddJointRuns(PhysicsCore core, Random random, List<int> bodies, int count)
    {
        int a = 0, b = 0;
        for (var i = 0; i < count; i++)
        {
            var keep = i == 0 ? 0 : random.Next(4);
            int na, nb;
            do
            {
                na = keep is 1 or 3 ? a : JointRowEquivalenceTests.AnyBody(random, bodies);
                nb = keep is 2 or 3 ? b : JointRowEquivalenceTests.AnyPartner(random, bodies);
            }
            while (na == nb || core.Bodies[na].Kind != BodyKind.Dynamic || (keep == 1 && nb == b) || (keep == 2 && na == a));

            (a, b) = (na, nb);
            JointRowEquivalenceTests.AddJoint(core, random, a, b);
        }
    }

    /// <summary>
    /// Sequential impulses on copies of the bodies. The point row's impulse P acts +P at B's anchor and -P
    /// at A's; its total is kept as the impulse on A (the joint's own body), -P summed. An angular impulse L
    /// acts +L on A and -L on B. A side not solved takes no impulse, but the limit's turns (zero on such a
    /// side) are added to both.
    /// </summary>
    private sealed class PlainJoints
    {
        private readonly BodyState[] bodies;
        private readonly Row[] rows;
        private int lower;
        private int upper;
        private int bounced;
        private int pivotA;
        private int pivotB;

        public PlainJoints(PhysicsCore core)
        {
            bodies = core.Bodies.AsSpan(0, core.BodyCount).ToArray();
            rows = new Row[core.JointRowCount];
            for (var n = 0; n < rows.Length; n++)
            {
                rows[n] = new Row(core.JointRows[n]);
            }
        }

        public (int Lower, int Upper, int Bounced, int PivotA, int PivotB) Limits => (lower, upper, bounced, pivotA, pivotB);

        /// <summary>Last substep's impulses again: the point's (P = -L), then the angular one with the hinge limit's about the axis.</summary>
        public void WarmStart()
        {
            foreach (var row in rows)
            {
                ApplyPair(row, -row.LinearImpulse);
                ApplyAngular(row, row.Hinge ? row.AngularImpulse + (row.Axis * row.LimitImpulse) : row.AngularImpulse);
            }
        }

        /// <summary>
        /// The soft rows, λ = -s K⁻¹ (Ċ + β C) - γ λ_total (in the relax pass s = 1 and β = γ = 0): angular
        /// first, so the point row sees the corrected spin. The hinge's two alignment rows are solved
        /// together by Cramer's rule on their 2 x 2 mass.
        /// </summary>
        public void Solve(float h, Softness softness, bool useBias, int iterations)
        {
            var massScale = useBias ? softness.MassScale : 1f;
            var impulseScale = useBias ? softness.ImpulseScale : 0f;
            var biasRate = useBias ? softness.BiasRate : 0f;
            for (var iteration = 0; iteration < iterations; iteration++)
            {
                foreach (var row in rows)
                {
                    ref var a = ref bodies[row.BodyA];
                    ref var b = ref bodies[row.BodyB];
                    if (!row.Hinge)
                    {
                        var cdot = a.AngularVelocity - b.AngularVelocity;
                        var impulse = (row.AngularMass * (cdot + (row.AngularError * biasRate)) * -massScale) - (row.AngularImpulse * impulseScale);
                        row.AngularImpulse += impulse;
                        ApplyAngular(row, impulse);
                    }
                    else
                    {
                        if (MathF.Abs(row.Determinant) > 1e-12f)
                        {
                            var cdot = a.AngularVelocity - b.AngularVelocity;
                            var r1 = Vector3.Dot(row.Perp1, cdot) + (biasRate * row.Error1);
                            var r2 = Vector3.Dot(row.Perp2, cdot) + (biasRate * row.Error2);
                            var l1 = -((row.K22 * r1) - (row.K12 * r2)) / row.Determinant;
                            var l2 = -((row.K11 * r2) - (row.K12 * r1)) / row.Determinant;
                            var impulse = (((row.Perp1 * l1) + (row.Perp2 * l2)) * massScale) - (row.AngularImpulse * impulseScale);
                            row.AngularImpulse += impulse;
                            ApplyAngular(row, impulse);
                        }

                        if (row.UseLimits && row.LimitMass != 0f)
                        {
                            ApplyLimit(row, SolveLimit(row, h, biasRate, massScale, impulseScale, useBias));
                        }
                    }

                    var pointCdot = RelativeVelocity(a, row.AnchorA, b, row.AnchorB);
                    var point = (row.PointMass * (pointCdot + (row.PointError * biasRate)) * -massScale) - (-row.LinearImpulse * impulseScale);
                    row.LinearImpulse -= point;
                    ApplyPair(row, point);
                }
            }
        }

        public void Check(PhysicsCore core, string when)
        {
            AssertFinite(bodies, when);
            AssertVelocities(bodies, core, when);
            for (var n = 0; n < rows.Length; n++)
            {
                ref var row = ref core.JointRows[n];
                var what = $"{when}, row {n} ({(row.Hinge ? row.UseLimits ? $"hinge with limits, pivot {row.Pivot}" : "free hinge" : "fixed joint")} of {row.BodyA} {(row.SolveA ? "solved" : "held")} on {row.BodyB} {(row.SolveB ? "solved" : "held")})";
                AssertSame(rows[n].LinearImpulse, row.LinearImpulse, what + ", linear impulse");
                AssertSame(rows[n].AngularImpulse, row.AngularImpulse, what + ", angular impulse");
                AssertSame(rows[n].LimitImpulse, row.LimitImpulse, what + ", limit impulse");
            }
        }

        /// <summary>
        /// The limit's impulse about the axis, positive pushing the angle up: one total for both sides. Past
        /// a limit the row takes the speed that closes the gap within the substep; at or in it, the soft
        /// bias. A bouncy limit holding a hinge that closed on it when the step began sends it back, in the
        /// relax pass, at the bounciness times that speed.
        /// </summary>
        private float SolveLimit(Row row, float h, float biasRate, float massScale, float impulseScale, bool useBias)
        {
            var speed = Vector3.Dot(bodies[row.BodyA].AngularVelocity - bodies[row.BodyB].AngularVelocity, row.Axis);
            var toLower = row.LimitAngle - row.LimitMin;
            var toUpper = row.LimitMax - row.LimitAngle;
            var total = row.LimitImpulse;
            var bounce = !useBias && row.LimitBounciness > 0f && total != 0f && MathF.Abs(row.LimitBounceSpeed) > 0.5f;
            float impulse;
            if (toLower < toUpper)
            {
                lower++;
                var bias = toLower > 0f ? toLower / h : biasRate * toLower;
                if (bounce && row.LimitBounceSpeed < 0f && total > 0f)
                {
                    bias = row.LimitBounciness * row.LimitBounceSpeed;
                    bounced++;
                }

                var scale = toLower > 0f ? 1f : massScale;
                var keep = toLower > 0f ? 0f : impulseScale;
                impulse = (-row.LimitMass * scale * (speed + bias)) - (keep * total);
                row.LimitImpulse = MathF.Max(total + impulse, 0f);
            }
            else
            {
                // The upper limit's own row runs along -axis: its speed is -speed, its total -total.
                upper++;
                var bias = toUpper > 0f ? toUpper / h : biasRate * toUpper;
                if (bounce && row.LimitBounceSpeed > 0f && total < 0f)
                {
                    bias = -row.LimitBounciness * row.LimitBounceSpeed;
                    bounced++;
                }

                var scale = toUpper > 0f ? 1f : massScale;
                var keep = toUpper > 0f ? 0f : impulseScale;
                impulse = -((-row.LimitMass * scale * (-speed + bias)) + (keep * total));
                row.LimitImpulse = MathF.Min(total + impulse, 0f);
            }

            return row.LimitImpulse - total;
        }

        /// <summary>
        /// A holding limit turns both sides about the axis, equal and opposite. A bouncy one turns the
        /// lighter solved side about the joint's anchor: its centre moves so the anchor keeps its velocity
        /// (Δv = r × Δω), and that push with the angular impulse goes back into the other side.
        /// </summary>
        private void ApplyLimit(Row row, float impulse)
        {
            ref var a = ref bodies[row.BodyA];
            ref var b = ref bodies[row.BodyB];
            switch (row.Pivot)
            {
                case LimitPivot.None:
                    a.AngularVelocity += row.TurnA * impulse;
                    b.AngularVelocity -= row.TurnB * impulse;
                    break;
                case LimitPivot.A:
                    pivotA++;
                    TurnAboutAnchor(ref a, row.AnchorA, row.LimitInverseA, ref b, row.AnchorB, row.SolveB, row.PivotMass, row.Axis * impulse);
                    break;
                default:
                    pivotB++;
                    TurnAboutAnchor(ref b, row.AnchorB, row.LimitInverseB, ref a, row.AnchorA, row.SolveA, row.PivotMass, row.Axis * -impulse);
                    break;
            }
        }

        private static void TurnAboutAnchor(ref BodyState pivot, Vector3 pivotArm, float inverseMoment, ref BodyState other, Vector3 otherArm, bool solveOther, float pivotMass, Vector3 angularImpulse)
        {
            var spin = angularImpulse * inverseMoment;
            var push = Vector3.Cross(pivotArm, spin) * pivotMass;
            pivot.AngularVelocity += spin;
            pivot.Velocity += Vector3.Scale(push, pivot.InverseMassAxes);
            if (solveOther)
            {
                other.Velocity -= Vector3.Scale(push, other.InverseMassAxes);
                other.AngularVelocity -= other.InverseInertiaWorld * (angularImpulse + Vector3.Cross(otherArm, push));
            }
        }

        /// <summary>+P at B's anchor and -P at A's, on the sides that are solved.</summary>
        private void ApplyPair(Row row, Vector3 impulse)
        {
            if (row.SolveA)
            {
                PushBack(ref bodies[row.BodyA], row.AnchorA, impulse);
            }

            if (row.SolveB)
            {
                Push(ref bodies[row.BodyB], row.AnchorB, impulse);
            }
        }

        /// <summary>+L on A and -L on B, on the sides that are solved.</summary>
        private void ApplyAngular(Row row, Vector3 impulse)
        {
            if (row.SolveA)
            {
                bodies[row.BodyA].AngularVelocity += bodies[row.BodyA].InverseInertiaWorld * impulse;
            }

            if (row.SolveB)
            {
                bodies[row.BodyB].AngularVelocity -= bodies[row.BodyB].InverseInertiaWorld * impulse;
            }
        }

        /// <summary>A joint's row as plain vectors and matrices, with the impulses the passes carry.</summary>
        private sealed class Row(in JointRow row)
        {
            public readonly int BodyA = row.BodyA;
            public readonly int BodyB = row.BodyB;
            public readonly bool SolveA = row.SolveA;
            public readonly bool SolveB = row.SolveB;
            public readonly bool Hinge = row.Hinge;
            public readonly bool UseLimits = row.UseLimits;
            public readonly LimitPivot Pivot = row.Pivot;
            public readonly float PivotMass = row.PivotMass;
            public readonly Vector3 AnchorA = VectorLanes.ToVector3(row.AnchorA);
            public readonly Vector3 AnchorB = VectorLanes.ToVector3(row.AnchorB);
            public readonly Vector3 PointError = VectorLanes.ToVector3(row.PointError);
            public readonly Vector3 AngularError = VectorLanes.ToVector3(row.AngularError);
            public readonly Matrix3 PointMass = FromColumns(row.PointMassColumn0, row.PointMassColumn1, row.PointMassColumn2);
            public readonly Matrix3 AngularMass = FromColumns(row.AngularMassColumn0, row.AngularMassColumn1, row.AngularMassColumn2);
            public readonly Vector3 Axis = VectorLanes.ToVector3(row.Axis);
            public readonly Vector3 Perp1 = VectorLanes.ToVector3(row.Perp1);
            public readonly Vector3 Perp2 = VectorLanes.ToVector3(row.Perp2);
            public readonly float K11 = row.K11;
            public readonly float K12 = row.K12;
            public readonly float K22 = row.K22;
            public readonly float Determinant = row.Determinant;
            public readonly float Error1 = row.Error1;
            public readonly float Error2 = row.Error2;
            public readonly float LimitAngle = row.LimitAngle;
            public readonly float LimitMin = row.LimitMin;
            public readonly float LimitMax = row.LimitMax;
            public readonly float LimitBounciness = row.LimitBounciness;
            public readonly float LimitBounceSpeed = row.LimitBounceSpeed;
            public readonly float LimitInverseA = row.LimitInverseA;
            public readonly float LimitInverseB = row.LimitInverseB;
            public readonly float LimitMass = row.LimitMass;
            public readonly Vector3 TurnA = VectorLanes.ToVector3(row.TurnA);
            public readonly Vector3 TurnB = VectorLanes.ToVector3(row.TurnB);
            public Vector3 LinearImpulse = VectorLanes.ToVector3(row.LinearImpulse);
            public Vector3 AngularImpulse = VectorLanes.ToVector3(row.AngularImpulse);
            public float LimitImpulse = row.LimitImpulse;
        }
    }
}
