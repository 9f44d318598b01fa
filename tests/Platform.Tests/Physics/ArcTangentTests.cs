/*
 * Holds the simulation's single-precision ArcTangent.Atan2 to three standards. Accuracy is
 * measured against the double-precision Math.Atan2 rounded to float, at the edges of the argument
 * reduction and over a sweep of speeds. A hash over a second sweep fixes the exact bits, so a
 * change can pass the accuracy tests and still fail there. The last theory covers zero or negative
 * x, infinities and NaN.
 */
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

public sealed class ArcTangentTests
{
    // Quotients at and around each edge of the argument reduction (2^-29, 7/16, 11/16, 19/16, 39/16, 2^25).
    public static TheoryData<float> Quotients =>
    [
        0f, 1e-12f, 1.8626451e-9f, 0.4374999f, 0.4375f, 0.6874999f, 0.6875f, 1f, 1.1874999f, 1.1875f,
        2.4374998f, 2.4375f, 33554430f, 33554432f, 1e20f,
    ];

    [Theory]
    [MemberData(nameof(Quotients))]
    public void SlipAngleIsTheArcTangentWithinAnUlpOnBothSidesOfEveryRange(float quotient)
    {
        foreach (var x in new[] { 0.5f, 1f, 3.7f, 41f })
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                // With x at 0.5 or 1 the product is exact and y / x lands precisely on the listed
                // quotient; 3.7 and 41 can round it to a neighbour.
                var y = sign * quotient * x;
                var angle = ArcTangent.Atan2(y, x);
                var exact = (float)Math.Atan2(y, x);
                // One ulp here is the gap from the exact value's size to the next float up.
                Assert.True(MathF.Abs(angle - exact) <= MathF.BitIncrement(MathF.Abs(exact)) - MathF.Abs(exact), $"atan2({y}, {x}) = {angle}, not {exact}");
                // Comparing sign bits also covers zero: a quotient of 0 with sign -1 makes y = -0,
                // and the angle must be -0 too.
                Assert.Equal(float.IsNegative(y), float.IsNegative(angle));
            }
        }
    }

    [Fact]
    public void SlipAngleOfASweepOfSpeedsStaysWithinAnUlp()
    {
        var worst = 0f;
        for (var i = 0; i < 20000; i++)
        {
            // The remainders vary x from 0.5 to about 36 and scale y up to about 403 either way,
            // so the quotients spread over many sizes.
            var x = 0.5f + (i % 97 * 0.37f);
            var y = (i - 10000) * 0.0031f * (1 + (i % 13));
            var exact = (float)Math.Atan2(y, x);
            // At i = 10000 both y and the exact angle are 0. BitIncrement then gives the smallest
            // positive float, so the division below is 0 over a nonzero number.
            var ulp = MathF.BitIncrement(MathF.Abs(exact)) - MathF.Abs(exact);
            worst = MathF.Max(worst, MathF.Abs(ArcTangent.Atan2(y, x) - exact) / ulp);
        }

        Assert.True(worst <= 1f, $"worst error {worst} ulp");
    }

    [Fact]
    public void SlipAnglesOfASweepKeepTheirBits()
    {
        // The fingerprint of the float arc tangent the tyres follow, bit for bit, over a sweep of the
        // speeds they meet: a changed constant or reduction edge that stays accurate still moves matches.
        var hash = 14695981039346656037UL;
        for (var i = 0; i < 200000; i++)
        {
            var x = 0.5f + (i % 211 * 0.173f);
            var y = (i - 100000) * 1.7e-4f * (1 + (i % 17 * (i % 5)));
            // Each result is mixed in before a wrapping multiply, so the order of the sweep counts
            // as well as the values. Going through uint keeps a negative result's sign from
            // spreading into the upper 32 bits.
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(ArcTangent.Atan2(y, x))) * 1099511628211UL;
        }

        Assert.Equal(0x33eef47459ff582eUL, hash);
    }

    /// <summary>
    /// For y = 0 and negative x, the sign of the zero alone chooses between pi and -pi.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 3.1415927f)]
    [InlineData(-0f, -2f, -3.1415927f)]
    [InlineData(1f, 0f, 1.5707964f)]
    [InlineData(1f, -1f, 2.3561945f)]
    [InlineData(float.PositiveInfinity, 2f, 1.5707964f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 2f, float.NaN)]
    [InlineData(1f, float.NaN, float.NaN)]
    public void SlipAngleOutsideTheTyresRangeKeepsItsQuadrant(float y, float x, float expected)
    {
        var angle = ArcTangent.Atan2(y, x);
        if (float.IsNaN(expected))
        {
            // NaN needs its own branch, as the tolerance comparison below would be false for it.
            Assert.True(float.IsNaN(angle));
            return;
        }

        // These go to the platform's maths library, whose last bits differ between machines: a few ulps.
        var ulp = MathF.BitIncrement(MathF.Abs(expected)) - MathF.Abs(expected);
        Assert.True(MathF.Abs(angle - expected) <= 4f * ulp, $"atan2({y}, {x}) = {angle}, not {expected}");
        Assert.Equal(float.IsNegative(expected), float.IsNegative(angle));
    }
}
