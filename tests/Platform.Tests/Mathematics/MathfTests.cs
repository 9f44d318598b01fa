/*
 * Pins down the scalar helpers of Mathf, mostly where they could plausibly behave otherwise: ties,
 * wrap points, reversed or equal ends, empty input and values that do not fit. Most tests are
 * theories whose rows hold the arguments followed by the expected result. The damping and noise
 * tests instead run loops and check a property at each step. Exact equality is used where the
 * result must be a given value, MathAssert where rounding is expected.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. The rows at 2.4999 and
    /// 2.5001 show that only exact halves are treated this way.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4999f, 2f)]
    [InlineData(2.5001f, 3f)]
    [InlineData(-2.5001f, -3f)]
    [InlineData(7f, 7f)]
    public void RoundGoesHalfToEven(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        Assert.Equal((int)expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// Negative input tells floor from a plain cast: -2.2 must give -3, where truncation gives -2.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2, 3)]
    [InlineData(-2.2f, -3, -2)]
    [InlineData(-2f, -2, -2)]
    [InlineData(0f, 0, 0)]
    public void FloorAndCeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// The range leaves out -180 and includes 180, so half a turn is positive either way: 0 to -180
    /// gives 180. For -725 to 725 the raw difference is 1450, and taking off four turns leaves 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-10f, 10f, 20f)]
    [InlineData(-725f, 725f, 10f)]
    public void DeltaAngleIsShortestInHalfOpenRange(float current, float target, float expected)
    {
        var delta = Mathf.DeltaAngle(current, target);
        Assert.True(delta > -180f && delta <= 180f, $"{delta:R} is outside (-180, 180]");
        MathAssert.Near(expected, delta, 1e-3f);
    }

    /// <summary>
    /// The result is start plus a share of the shortest difference and is not wrapped afterwards.
    /// From 350 to 10 the difference is 20, so halfway is 360, not 0; from 0 to 270 it is -90, so
    /// halfway is -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(170f, -170f, 0.25f, 175f)]
    public void LerpAngleTakesTheShortWayAndClamps(float a, float b, float t, float expected)
        => MathAssert.Near(expected, Mathf.LerpAngle(a, b, t), 1e-3f);

    /// <summary>
    /// Steps follow the short way and may leave 0..360: from -170 to 170 the difference is -20, and
    /// a step of 15 gives -185. When the step covers the whole difference the target comes back as
    /// it was passed, so 350 to 10 ends at 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 90f, 90f)]
    [InlineData(0f, 200f, 90f, -90f)]
    [InlineData(-170f, 170f, 15f, -185f)]
    public void MoveTowardsAngleWraps(float current, float target, float maxDelta, float expected)
        => MathAssert.Near(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 1e-3f);

    /// <summary>
    /// A negative step moves away from the target, so 0 towards 10 by -2 gives -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, -2f, -2f)]
    public void MoveTowardsStopsOnTarget(float current, float target, float maxDelta, float expected)
        => Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// The third row takes steps of 0.5 s with a smoothing time of 0.05 s, where a simple spring
    /// integration would shoot past. The last row limits the speed to 20, so its distance of 100
    /// needs at least 5 of the 20 simulated seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f, float.PositiveInfinity)]
    [InlineData(10f, -4f, 0.1f, 1f / 30f, float.PositiveInfinity)]
    [InlineData(0f, 10f, 0.05f, 0.5f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 1f / 60f, 20f)]
    public void SmoothDampConvergesWithoutOvershoot(float start, float target, float smoothTime, float deltaTime, float maxSpeed)
    {
        var value = start;
        var velocity = 0f;
        // The sign turns "towards the target" into a positive number, so the same checks serve
        // rising and falling rows.
        var direction = MathF.Sign(target - start);
        var steps = (int)(20f / deltaTime);
        for (var i = 0; i < steps; i++)
        {
            var previous = value;
            // The velocity is carried from call to call by reference; resetting it in between
            // would break the easing.
            value = Mathf.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, deltaTime);
            Assert.True((value - previous) * direction >= 0f, $"step {i} moved backwards: {previous:R} -> {value:R}");
            Assert.True((target - value) * direction >= 0f, $"step {i} overshot: {value:R} beyond {target:R}");
            // With an infinite maximum speed the bound is infinite too, so this only restricts the
            // last row.
            Assert.True(MathF.Abs(value - previous) <= (maxSpeed * deltaTime) + 1e-3f, $"step {i} moved {value - previous:R}, faster than {maxSpeed:R}/s");
        }

        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void SmoothDampWithoutTimeLeavesEverythingAlone()
    {
        // With a time step of zero both value and velocity must stay exactly as they were. The
        // second half starts on the target, where a velocity worked out as distance over time
        // would be 0 / 0, or NaN.
        var velocity = 3f;
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref velocity, 0.2f, Mathf.Infinity, 0f));
        Assert.Equal(3f, velocity);

        velocity = 0f;
        var atTarget = Mathf.SmoothDamp(5f, 5f, ref velocity, 0.2f, Mathf.Infinity, 0f);
        Assert.Equal(5f, atTarget);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDampAngleGoesThroughZeroFrom350To10()
    {
        var angle = 350f;
        var velocity = 0f;
        for (var i = 0; i < 600; i++)
        {
            var previous = angle;
            angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, Mathf.Infinity, 1f / 60f);
            // The angle may only grow, since the short way from 350 to 10 goes up through 360.
            Assert.True(angle >= previous, $"step {i} turned the long way: {previous:R} -> {angle:R}");
        }

        MathAssert.SameAngle(10f, angle);
        // SameAngle accepts 10 and 370 alike; this shows that the result was left unwrapped, near
        // 370.
        Assert.True(angle > 359f, $"expected to settle near 370, got {angle:R}");
    }

    /// <summary>
    /// The allowed gap grows with the values: 0.5 apart is equal at a million, while 0.00001 apart
    /// is not equal at 1. Near zero a tiny absolute gap still has to pass. Both argument orders are
    /// checked, so the result must be symmetric.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-5f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(-1f, 1f, false)]
    public void ApproximatelyIsRelative(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// The hard row is -1e-6 with length 360: 360 - 1e-6 rounds to 360 as a float, which is outside
    /// the range, so the answer has to be 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(-1e-6f, 360f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void RepeatWrapsIntoHalfOpenRange(float t, float length, float expected)
    {
        var result = Mathf.Repeat(t, length);
        Assert.InRange(result, 0f, length);
        // InRange includes its upper end, so the strict bound needs a check of its own.
        Assert.True(result < length, $"Repeat({t:R}, {length:R}) = {result:R} is not below the length");
        MathAssert.Near(expected, result, 1e-4f);
    }

    /// <summary>
    /// The pattern repeats every two lengths: with length 2, 3 is on the way back and gives 4 - 3 =
    /// 1, and -1 wraps to 3, which also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongBounces(float t, float length, float expected) => MathAssert.Near(expected, Mathf.PingPong(t, length));

    /// <summary>
    /// Reversed ends work, as (2 - 10) / (0 - 10) = 0.8. Equal ends would divide by zero and give 0
    /// instead, whatever the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2f, 0.8f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerpClampsAndHandlesEqualEnds(float a, float b, float value, float expected)
        => MathAssert.Near(expected, Mathf.InverseLerp(a, b, value));

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f, 5f)]
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    [InlineData(0f, 10f, -0.5f, 0f, -5f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(a, b, t));
        Assert.Equal(unclamped, Mathf.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The curve is 3t² - 2t³ on the clamped t: 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void SmoothStepEasesAndClamps(float t, float expected) => MathAssert.Near(expected, Mathf.SmoothStep(0f, 1f, t));

    /// <summary>
    /// Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1e-30f, -1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    public void SignTreatsZeroAsPositive(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// Negative zero compares equal to zero but has its sign bit set, so reading that bit would
    /// give -1.
    /// </summary>
    [Fact]
    public void SignOfNegativeZeroIsPositive() => Assert.Equal(1f, Mathf.Sign(-0f));

    /// <summary>
    /// In the last row the bounds are swapped and the lower one wins, giving 3; Math.Clamp would
    /// throw. The values are whole numbers, so the int overload can share the rows.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 3f, 3f)]
    [InlineData(-5f, 1f, 3f, 1f)]
    [InlineData(2f, 1f, 3f, 2f)]
    [InlineData(2f, 3f, 1f, 3f)]
    public void ClampLetsMinWin(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)min, (int)max));
    }

    [Fact]
    public void MinAndMaxOfManyValues()
    {
        Assert.Equal(-3f, Mathf.Min(4f, -3f, 2f, 7f));
        Assert.Equal(7f, Mathf.Max(4f, -3f, 2f, 7f));
        // No values at all gives 0 and not an exception; a null array below counts as empty too.
        Assert.Equal(0f, Mathf.Min());
        Assert.Equal(0f, Mathf.Max());
        Assert.Equal(-1f, Mathf.Min(new[] { 3f, -1f }));
        Assert.Equal(0f, Mathf.Max((float[])null!));
    }

    /// <summary>
    /// Closest picks the nearer neighbour and sends ties upwards: 5 lies 1 from 4 and 3 from 8, so
    /// it gives 4, while 6 lies 2 from both and gives 8. Values below 1 give 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(2, true, 2, 2)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(6, false, 8, 8)]
    [InlineData(12, false, 16, 16)]
    [InlineData(1000, false, 1024, 1024)]
    [InlineData(-8, false, 1, 1)]
    [InlineData(1 << 30, true, 1 << 30, 1 << 30)]
    public void PowersOfTwo(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void NextPowerOfTwoRefusesValuesWhoseAnswerDoesNotFit()
    {
        // The next power would be 2^31, one more than an int can hold. Closest falls back to 2^30
        // for the same reason.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo((1 << 30) + 1));
        Assert.Contains("2^30", error.Message);
        Assert.Equal(1 << 30, Mathf.ClosestPowerOfTwo(int.MaxValue));
    }

    [Fact]
    public void PerlinNoiseStaysInRangeAndIsHalfOnTheLattice()
    {
        // The extremes start swapped, so the samples themselves set them. The grid starts at x =
        // -7, so negative coordinates are covered too.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 200; i++)
        {
            for (var j = 0; j < 200; j++)
            {
                var n = Mathf.PerlinNoise((i * 0.137f) - 7f, (j * 0.291f) + 3f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        // A field that never strays from 0.5 is not noise.
        Assert.True(max - min > 0.5f, $"noise only spans [{min:R}, {max:R}]");
        // Gradient noise is zero at whole coordinates, which lands on exactly 0.5 in the 0..1
        // range.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, -12f));
        Assert.Equal(0.5f, Mathf.PerlinNoise(0f, 0f));
    }

    [Fact]
    public void PerlinNoiseIsSmoothAndRepeatable()
    {
        for (var i = 0; i < 500; i++)
        {
            var x = i * 0.0731f;
            var y = 5f - (i * 0.0419f);
            var here = Mathf.PerlinNoise(x, y);
            Assert.Equal(here, Mathf.PerlinNoise(x, y));
            // A move of 0.001 may change the value by less than 0.005, so a seam between cells
            // would show up as a jump.
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 1e-3f, y) - here) < 5e-3f, $"jump at ({x:R}, {y:R})");
        }
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, false)]
    public void IsFinite(float value, bool expected) => Assert.Equal(expected, Mathf.IsFinite(value));
}
