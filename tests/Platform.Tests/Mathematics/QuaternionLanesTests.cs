/*
 * Checks that rotation math on Vector128 lanes gives the same floats as the scalar Quaternion
 * operators. One sequence of seeded random and hand-picked quaternions feeds both tests: the first
 * compares product, normalisation, inverse and vector rotation, the second compares
 * PhysicsCore.IntegrateRotation with the same turn written out in scalar steps. Results are
 * compared by bits, not within a tolerance, so a reordered float operation on either side can fail
 * a test.
 */
using System.Runtime.Intrinsics;
using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Mathematics;

public sealed class QuaternionLanesTests
{
    // Rotations of every size and sign, unnormalised ones, tiny and huge ones, and the zero and non-finite edges.
    private static IEnumerable<Quaternion> Quaternions()
    {
        var random = new Random(23);
        for (var i = 0; i < 4000; i++)
        {
            // Every fourth quaternion keeps its components in [-1, 1); the others are scaled by
            // 10^-12 to 10^11, since the upper bound of Next is exclusive.
            var scale = i % 4 == 0 ? 1f : MathF.Pow(10f, random.Next(-12, 12));
            yield return new Quaternion(Next(random) * scale, Next(random) * scale, Next(random) * scale, Next(random) * scale);
        }

        yield return new Quaternion(0f, 0f, 0f, 0f);
        yield return new Quaternion(-0f, 0f, -0f, -1f);
        yield return new Quaternion(1e-11f, 0f, 0f, 0f);
        yield return new Quaternion(float.NaN, 0f, 0f, 1f);
        yield return new Quaternion(0f, float.PositiveInfinity, 0f, 1f);
        // Squaring 3e38 exceeds float.MaxValue, so a squared length taken in float overflows to
        // infinity though the components are finite.
        yield return new Quaternion(3e38f, 3e38f, 0f, 0f);
    }

    [Fact]
    public void LanesGiveTheOperatorsResultsBitForBit()
    {
        var random = new Random(7);
        var previous = Quaternion.Identity;
        foreach (var q in Quaternions())
        {
            var v = new Vector3(Next(random) * 40f, Next(random) * 40f, Next(random));
            AssertSame(q * previous, QuaternionLanes.Store(QuaternionLanes.Multiply(QuaternionLanes.Load(q), QuaternionLanes.Load(previous))), $"{q} * {previous}");
            AssertSame(q.Normalized, QuaternionLanes.Store(QuaternionLanes.Normalized(QuaternionLanes.Load(q))), $"{q} normalised");
            AssertSame(Quaternion.Inverse(q), QuaternionLanes.Store(QuaternionLanes.Inverse(QuaternionLanes.Load(q))), $"{q} inverted");
            var turned = QuaternionLanes.Rotate(QuaternionLanes.Load(q), Vector128.Create(v.X, v.Y, v.Z, 0f));
            var expected = q * v;
            Assert.True(
                Same(expected.X, turned.ToScalar()) && Same(expected.Y, turned.GetElement(1)) && Same(expected.Z, turned.GetElement(2)),
                $"{q} * {v}: {expected}, lanes {turned}");
            // Carrying q over makes the next product pair two neighbours of the sequence, so edge
            // values such as NaN appear as right operand as well as left.
            previous = q;
        }
    }

    [Fact]
    public void SubstepTurnIsTheExponentialMapOfTheOperators()
    {
        // The substeps' turn, against the same steps through the scalar operators.
        var random = new Random(11);
        foreach (var q in Quaternions())
        {
            var w = new Vector3(Next(random), Next(random), Next(random)) * MathF.Pow(10f, random.Next(-9, 3));
            var h = 0.005f;
            var speed = w.Magnitude;
            var expected = q;
            // Below 1e-9 rad the turn is skipped and q must come back untouched, not even
            // normalised; with h = 0.005 that is a speed under 2e-7. It also keeps a zero speed
            // out of the division below.
            if (!(speed * h < 1e-9f))
            {
                var axis = w / speed;
                var s = MathF.Sin(0.5f * (speed * h));
                expected = (new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(0.5f * (speed * h))) * q).Normalized;
            }

            AssertSame(expected, PhysicsCore.IntegrateRotation(q, w, h), $"{q} turned by {w}");
        }
    }

    private static float Next(Random random) => (random.NextSingle() * 2f) - 1f;

    // Bit for bit, zeros' signs included; a NaN's sign and payload carry nothing (a non-finite body is put back).
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));

    private static void AssertSame(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(
            Same(expected.X, actual.X) && Same(expected.Y, actual.Y) && Same(expected.Z, actual.Z) && Same(expected.W, actual.W),
            $"{what}: {expected}, lanes {actual}");
}
