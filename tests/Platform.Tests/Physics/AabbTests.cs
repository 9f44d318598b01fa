using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

public sealed class AabbTests
{
    // Corners and displacements of every sign, with the edges where a minimum is not just the smaller one.
    private static readonly float[] Values = [0f, -0f, 1f, -1f, 2.5f, -3e-39f, 1e-45f, 3e38f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001))];

    [Fact]
    public void UnionAndSweepAreTheComponentMinimaAndMaxima()
    {
        // The broad phase's order and the level's tree follow these boxes: they must be Vector3.Min's and Max's,
        // zeros' signs included (both take -0 below +0). Which NaN comes out of a NaN corner is the lowering's
        // choice and means nothing: such a box overlaps nothing.
        var random = new Random(5);
        for (var i = 0; i < 20000; i++)
        {
            var a = new Aabb(Pick(random), Pick(random));
            var b = new Aabb(Pick(random), Pick(random));
            var d = Pick(random);
            var union = a.Union(b);
            AssertSameOrNaN(Vector3.Min(a.Min, b.Min), union.Min, $"{a.Min} min {b.Min}");
            AssertSameOrNaN(Vector3.Max(a.Max, b.Max), union.Max, $"{a.Max} max {b.Max}");
            var swept = a.Swept(d);
            AssertSameOrNaN(Vector3.Min(a.Min, a.Min + d), swept.Min, $"{a.Min} swept by {d}");
            AssertSameOrNaN(Vector3.Max(a.Max, a.Max + d), swept.Max, $"{a.Max} swept by {d}");
        }
    }

    [Fact]
    public void UnionOfBoxesWithoutNaNIsTheUnionBitForBit()
    {
        // A moving body's box gathers its shapes' defined boxes the short way: zeros' signs and infinities as Union has them.
        var random = new Random(9);
        for (var i = 0; i < 20000; i++)
        {
            var a = new Aabb(PickDefined(random), PickDefined(random));
            var b = new Aabb(PickDefined(random), PickDefined(random));
            var union = a.Union(b);
            var defined = a.UnionOfDefined(b);
            AssertSame(union.Min, defined.Min, $"{a.Min} min {b.Min}");
            AssertSame(union.Max, defined.Max, $"{a.Max} max {b.Max}");
        }
    }

    private static Vector3 PickDefined(Random random)
    {
        var v = Pick(random);
        return new Vector3(float.IsNaN(v.X) ? -0f : v.X, float.IsNaN(v.Y) ? 0f : v.Y, float.IsNaN(v.Z) ? -0f : v.Z);
    }

    private static Vector3 Pick(Random random) => new(Value(random), Value(random), Value(random));

    private static float Value(Random random) => random.Next(3) == 0 ? (float)(random.NextDouble() - 0.5) * 100f : Values[random.Next(Values.Length)];

    /// <summary>The same bits lane by lane, or a NaN where a NaN is expected (of any sign and payload).</summary>
    private static void AssertSameOrNaN(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(SameOrNaN(expected.X, actual.X) && SameOrNaN(expected.Y, actual.Y) && SameOrNaN(expected.Z, actual.Z), $"{what}: {expected}, got {actual}");

    private static bool SameOrNaN(float expected, float actual) =>
        float.IsNaN(expected) ? float.IsNaN(actual) : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual);

    private static void AssertSame(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(
            BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z),
            $"{what}: {expected}, got {actual}");
}
