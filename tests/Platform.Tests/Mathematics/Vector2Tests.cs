/*
 * Checks the float Vector2 with small vectors whose results are easy to work out, mainly (3, 4)
 * with its length of 5. Assert.Equal holds a result to exact equality, and MathAssert.Near allows
 * for rounding. The tests share no state.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class Vector2Tests
{
    /// <summary>
    /// The sign follows the shorter way round: from +x to (-1, -1) is 135 degrees clockwise, so
    /// -135 and not 225. A zero vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, -1f, -135f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void SignedAngleIsAnticlockwisePositive(float fx, float fy, float tx, float ty, float expected)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        MathAssert.Near(expected, Vector2.SignedAngle(from, to), 1e-4f);
        MathAssert.Near(MathF.Abs(expected), Vector2.Angle(from, to), 1e-4f);
    }

    [Fact]
    public void PerpendicularReflectAndScale()
    {
        Assert.Equal(Vector2.Up, Vector2.Perpendicular(Vector2.Right));
        Assert.Equal(Vector2.Left, Vector2.Perpendicular(Vector2.Up));
        MathAssert.Near(new Vector2(1f, 1f), Vector2.Reflect(new Vector2(1f, -1f), Vector2.Up));
        Assert.Equal(new Vector2(3f, -8f), Vector2.Scale(new Vector2(1f, 2f), new Vector2(3f, -4f)));
        Assert.Equal(new Vector2(3f, -8f), new Vector2(1f, 2f) * new Vector2(3f, -4f));
        Assert.Equal(new Vector2(1f, -4f), Vector2.Min(new Vector2(1f, 2f), new Vector2(3f, -4f)));
        Assert.Equal(new Vector2(3f, 2f), Vector2.Max(new Vector2(1f, 2f), new Vector2(3f, -4f)));
    }

    [Fact]
    public void LengthsAndInterpolation()
    {
        var v = new Vector2(3f, 4f);
        Assert.Equal(5f, v.Magnitude);
        Assert.Equal(25f, v.SqrMagnitude);
        MathAssert.Near(new Vector2(0.6f, 0.8f), v.Normalized);
        // A length of 1e-6 counts as too short to have a direction, so the result is exactly zero
        // and not (1, 0).
        Assert.Equal(Vector2.Zero, new Vector2(1e-6f, 0f).Normalized);
        // Length 5 cut to 2 scales by 0.4, giving (1.2, 1.6).
        MathAssert.Near(new Vector2(1.2f, 1.6f), Vector2.ClampMagnitude(v, 2f));
        Assert.Equal(v, Vector2.ClampMagnitude(v, 6f));
        // Lerp holds t = 2 to 1 and ends on v; LerpUnclamped carries on to twice v.
        Assert.Equal(new Vector2(3f, 4f), Vector2.Lerp(Vector2.Zero, v, 2f));
        Assert.Equal(new Vector2(6f, 8f), Vector2.LerpUnclamped(Vector2.Zero, v, 2f));
        MathAssert.Near(new Vector2(0.6f, 0.8f), Vector2.MoveTowards(Vector2.Zero, v, 1f));
        Assert.Equal(v, Vector2.MoveTowards(Vector2.Zero, v, 9f));
        Assert.Equal(5f, Vector2.Distance(Vector2.Zero, v));
        Assert.Throws<IndexOutOfRangeException>(() => v[2]);
    }
}
