using System.Runtime.Intrinsics;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

/// <summary>
/// Seeded bodies, turns and directions of the kinds the solvers' rows meet, for tests of a fast path against
/// its plain form, and comparisons of their bits in which any NaN stands for any other (which NaN an
/// operation gives is the processor's choice, not the physics').
/// </summary>
internal static class SolverCases
{
    public enum Side
    {
        /// <summary>Dynamic and solved this step.</summary>
        Awake,

        /// <summary>Dynamic and asleep: not solved, impulses pass it by.</summary>
        Asleep,

        /// <summary>Dynamic with some axes frozen.</summary>
        Frozen,

        Kinematic,
    }

    public static float Next(Random random) => (random.NextSingle() * 2f) - 1f;

    public static Vector3 Vector(Random random, float scale) => new(Next(random) * scale, Next(random) * scale, Next(random) * scale);

    public static Quaternion Rotation(Random random) => random.Next(8) switch
    {
        0 => Quaternion.Identity,
        1 => Quaternion.Euler(random.Next(4) * 90f, random.Next(4) * 90f, 0f),
        _ => new Quaternion(Next(random), Next(random), Next(random), Next(random)).Normalized,
    };

    /// <summary>A unit direction: mostly any, sometimes along an axis (either sign) or at the tangents' switch between their two formulas.</summary>
    public static Vector3 Direction(Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                var axis = random.Next(3);
                var sign = random.Next(2) == 0 ? 1f : -1f;
                return new Vector3(axis == 0 ? sign : 0f, axis == 1 ? sign : 0f, axis == 2 ? sign : 0f);
            case 1:
                var x = (random.Next(2) == 0 ? 1f : -1f) * (0.57735f + ((random.Next(3) - 1) * 1e-7f));
                var rest = MathF.Sqrt(1f - (x * x));
                var angle = random.NextSingle() * 6.2831855f;
                return new Vector3(x, rest * MathF.Cos(angle), rest * MathF.Sin(angle)).Normalized;
            default:
                Vector3 v;
                do
                {
                    v = Vector(random, 1f);
                }
                while (v.SqrMagnitude < 0.01f);

                return v.Normalized;
        }
    }

    /// <summary>
    /// A body of the given side: masses from a kilogram part to a car, tensors even and long, turned
    /// principal frames, moving and spinning; its world inverse inertia found, and its step begun where it stands.
    /// </summary>
    public static int AddBody(PhysicsCore core, Random random, Side side)
    {
        var index = core.CreateBody(side == Side.Kinematic ? BodyKind.Kinematic : BodyKind.Dynamic, Vector(random, 50f), Rotation(random), null);
        ref var b = ref core.Bodies[index];
        b.Mass = random.Next(3) switch { 0 => 1f + random.NextSingle(), 1 => 8f, _ => 100f + (random.NextSingle() * 1900f) };
        b.InverseMass = 1f / b.Mass;
        b.Inertia = random.Next(4) == 0
            ? new Vector3(0.02f, 0.6f, 0.6f) * b.Mass
            : new Vector3(0.05f + random.NextSingle(), 0.05f + random.NextSingle(), 0.05f + random.NextSingle()) * b.Mass;
        b.InertiaRotation = Rotation(random);
        b.Velocity = Vector(random, 20f);
        b.AngularVelocity = Vector(random, 10f);
        b.Constraints = side == Side.Frozen
            ? random.Next(3) switch { 0 => RigidbodyConstraints.FreezeRotation, 1 => RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX, _ => RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationZ }
            : RigidbodyConstraints.None;
        b.IsSleeping = side == Side.Asleep;
        b.IsSimulated = side is Side.Awake or Side.Frozen;
        if (side == Side.Asleep)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }

        PhysicsCore.RefreshInverseInertia(ref b);
        BeginStep(ref b);
        return index;
    }

    /// <summary>What a step's start notes of a body's pose.</summary>
    public static void BeginStep(ref BodyState b)
    {
        b.StartPosition = b.Position;
        b.StartRotation = b.Rotation;
        b.StartRotationInverse = Quaternion.Inverse(b.Rotation);
        b.DeltaRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The plain effective mass 1 / (J M⁻¹ Jᵀ) for a unit impulse along d, +d on B and -d on A at the given
    /// arms, by the vector and matrix operators: the diagonal mass term of each solved side, then A's and
    /// B's angular terms (r × d) · I⁻¹ (r × d); 0 when neither side moves.
    /// </summary>
    public static float PlainEffectiveMass(in BodyState a, in BodyState b, Vector3 ra, Vector3 rb, Vector3 d)
    {
        var k = LinearTerm(a, d) + LinearTerm(b, d);
        var rna = Vector3.Cross(ra, d);
        var rnb = Vector3.Cross(rb, d);
        if (a.IsSimulated)
        {
            k += Vector3.Dot(rna, a.InverseInertiaWorld * rna);
        }

        if (b.IsSimulated)
        {
            k += Vector3.Dot(rnb, b.InverseInertiaWorld * rnb);
        }

        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>vB + ωB × rB - vA - ωA × rA: B's point against A's, summed left to right.</summary>
    public static Vector3 RelativeVelocity(in BodyState a, Vector3 armA, in BodyState b, Vector3 armB) =>
        b.Velocity + Vector3.Cross(b.AngularVelocity, armB) - a.Velocity - Vector3.Cross(a.AngularVelocity, armA);

    /// <summary>v + ω × r: the velocity of the body's point at the arm r from its centre of mass.</summary>
    public static Vector3 VelocityAt(in BodyState body, Vector3 arm) => body.Velocity + Vector3.Cross(body.AngularVelocity, arm);

    /// <summary>An impulse P at the arm r: Δv = M⁻¹ P (per axis), Δω = I⁻¹ (r × P).</summary>
    public static void Push(ref BodyState body, Vector3 arm, Vector3 impulse)
    {
        body.Velocity += Vector3.Scale(impulse, body.InverseMassAxes);
        body.AngularVelocity += body.InverseInertiaWorld * Vector3.Cross(arm, impulse);
    }

    /// <summary>The impulse -P at the arm r, as the other side of <see cref="Push"/> takes it.</summary>
    public static void PushBack(ref BodyState body, Vector3 arm, Vector3 impulse)
    {
        body.Velocity -= Vector3.Scale(impulse, body.InverseMassAxes);
        body.AngularVelocity -= body.InverseInertiaWorld * Vector3.Cross(arm, impulse);
    }

    /// <summary>Every body's velocities against those the plain form left, each failure naming the body.</summary>
    public static void AssertVelocities(BodyState[] expected, PhysicsCore core, string when)
    {
        for (var i = 0; i < core.BodyCount; i++)
        {
            ref var b = ref core.Bodies[i];
            var what = $"{when}, body {i} ({b.Kind} {(b.IsSimulated ? "solved" : "held")})";
            AssertSame(expected[i].Velocity, b.Velocity, what + ", velocity");
            AssertSame(expected[i].AngularVelocity, b.AngularVelocity, what + ", spin");
        }
    }

    /// <summary>
    /// The plain form's bodies ended finite: a case that overflowed would compare NaNs, which
    /// <see cref="Same(float, float)"/> takes as equal whatever the bits.
    /// </summary>
    public static void AssertFinite(BodyState[] bodies, string when)
    {
        foreach (var b in bodies)
        {
            Assert.True(b.Velocity.IsFinite() && b.AngularVelocity.IsFinite(), $"{when}: a body left at {b.Velocity}, {b.AngularVelocity}");
        }
    }

    public static Side AnySide(Random random) => random.Next(10) switch
    {
        < 6 => Side.Awake,
        6 => Side.Asleep,
        7 => Side.Frozen,
        _ => Side.Kinematic,
    };

    /// <summary>The same bits, or a NaN where a NaN is expected.</summary>
    public static bool Same(float expected, float actual) =>
        float.IsNaN(expected) ? float.IsNaN(actual) : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual);

    public static bool Same(Vector3 expected, Vector3 actual) => Same(expected.X, actual.X) && Same(expected.Y, actual.Y) && Same(expected.Z, actual.Z);

    /// <summary>A 3-vector against a row's lanes (x, y, z); the fourth lane is no part of it.</summary>
    public static bool Same(Vector3 expected, Vector128<float> lanes) =>
        Same(expected.X, lanes.GetElement(0)) && Same(expected.Y, lanes.GetElement(1)) && Same(expected.Z, lanes.GetElement(2));

    public static void AssertSame(float expected, float actual, string what) =>
        Assert.True(Same(expected, actual), $"{what}: expected {expected:R} ({BitConverter.SingleToInt32Bits(expected):X8}), got {actual:R} ({BitConverter.SingleToInt32Bits(actual):X8})");

    public static void AssertSame(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Same(expected, actual), $"{what}: expected {Show(expected)}, got {Show(actual)}");

    public static void AssertSame(Vector3 expected, Vector128<float> lanes, string what) =>
        Assert.True(Same(expected, lanes), $"{what}: expected {Show(expected)}, got ({lanes.GetElement(0):R}, {lanes.GetElement(1):R}, {lanes.GetElement(2):R})");

    /// <summary>The matrix of three column lanes (x, y, z, 0).</summary>
    public static Matrix3 FromColumns(Vector128<float> c0, Vector128<float> c1, Vector128<float> c2) => new Matrix3(VectorLanes.ToVector3(c0), VectorLanes.ToVector3(c1), VectorLanes.ToVector3(c2)).Transposed();

    /// <summary>The columns of a matrix against three column lanes.</summary>
    public static void AssertColumns(Matrix3 expected, Vector128<float> c0, Vector128<float> c1, Vector128<float> c2, string what)
    {
        var t = expected.Transposed();
        AssertSame(t.Row0, c0, what + ", column 0");
        AssertSame(t.Row1, c1, what + ", column 1");
        AssertSame(t.Row2, c2, what + ", column 2");
    }

    private static float LinearTerm(in BodyState body, Vector3 d) =>
        body.IsSimulated ? (d.X * d.X * body.InverseMassAxes.X) + (d.Y * d.Y * body.InverseMassAxes.Y) + (d.Z * d.Z * body.InverseMassAxes.Z) : 0f;

    private static string Show(Vector3 v) => $"({v.X:R}, {v.Y:R}, {v.Z:R})";
}
