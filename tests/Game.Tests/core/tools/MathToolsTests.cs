/*
 * Checks the sign and interpolation helpers of MathTools and VectorTools on fixed inputs, mainly
 * at dead-zone edges, for empty ranges and beyond the ends of a range.
 */
using Platform.Mathematics;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class MathToolsTests : HostTestBase
{
    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so a version built on Math.Abs would
    /// throw for it.
    /// </summary>
    [Theory]
    [InlineData(-7, -1)]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(int.MinValue, -1)]
    public void IntegerSign(int value, int expected) => Assert.Equal(expected, MathTools.Sign(value));

    [Theory]
    [InlineData(0.05f, 0.1f, 0)]
    [InlineData(-0.2f, 0.1f, -1)]
    [InlineData(0.2f, 0.1f, 1)]
    [InlineData(0.1f, 0.1f, 0)]
    [InlineData(-0.1f, 0.1f, 0)]
    [InlineData(0.0001f, 0f, 1)]
    [InlineData(0f, 0f, 0)]
    public void SignWithDeadZoneIsZeroUpToTheDeadZoneInclusive(float value, float deadzone, int expected)
        => Assert.Equal(expected, MathTools.Sign(value, deadzone));

    /// <summary>
    /// The result is (value - a) / (b - a), so the reversed range gives (25 - 20) / (10 - 20) =
    /// -0.5. A range of about 0.00005 counts as empty and gives 0 instead of a huge quotient, while
    /// one of 0.0002 is still divided.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 25f, 1.5f)]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(20f, 10f, 25f, -0.5f)]
    [InlineData(5f, 5.00005f, 7f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    [InlineData(0f, 0.0002f, 0.0001f, 0.5f)]
    public void InverseLerpUnclampedGoesBeyondTheEndsAndGivesZeroForAnEmptyRange(float a, float b, float value, float expected)
        => Assert.Equal(expected, MathTools.InverseLerpUnclamped(a, b, value), 1e-5f);

    [Theory]
    [InlineData(0f, 15f, 1.2f, 18f)]
    [InlineData(10f, 20f, -0.5f, 5f)]
    [InlineData(10f, 20f, 0.5f, 15f)]
    public void LerpUnclampedExtrapolates(float a, float b, float t, float expected)
        => Assert.Equal(expected, MathTools.LerpUnclamped(a, b, t), 1e-5f);

    [Fact]
    public void VectorLerpUnclampedExtrapolatesEachComponent()
    {
        // At 1.5 each component goes half a range past its end: x is 0 + 10 * 1.5 = 15 and y is 10
        // - 10 * 1.5 = -5.
        var result = VectorTools.LerpUnclamped(new Vector2(0f, 10f), new Vector2(10f, 0f), 1.5f);

        Assert.Equal(15f, result.X, 1e-5f);
        Assert.Equal(-5f, result.Y, 1e-5f);
    }
}
