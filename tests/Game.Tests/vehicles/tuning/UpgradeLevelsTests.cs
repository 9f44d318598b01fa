/*
 * Checks the arithmetic on upgrade levels: sums and differences are held within 0 to 15, while
 * normalized values are a plain division by 15.
 */
using Quarvel.Cars.DerbyCar.Tuning;

namespace Game.Tests.vehicles.tuning;

public sealed class UpgradeLevelsTests
{
    /// <summary>
    /// Only the result is clamped, not the operands: 5 + (-3) gives 2, where clamping -3 to 0 first
    /// would give 5. The extreme rows guard against 32-bit overflow: int.MaxValue + int.MaxValue
    /// would wrap to -2 and clamp to 0, but 15 is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 15, 0, 10 }, new[] { 14, 2, 1, 10 }, 1, new[] { 15, 15, 1, 15 })]
    [InlineData(new[] { 3, 15, 0, 10 }, new[] { 14, 2, 1, 10 }, -1, new[] { 0, 13, 0, 0 })]
    [InlineData(new[] { 40, -5, 7, 0 }, new[] { 0, 0, 0, 0 }, 1, new[] { 15, 0, 7, 0 })]
    [InlineData(new[] { int.MaxValue, 0, 0, 0 }, new[] { int.MaxValue, 0, 0, 0 }, 1, new[] { 15, 0, 0, 0 })]
    [InlineData(new[] { int.MaxValue, int.MinValue, int.MaxValue, int.MinValue }, new[] { int.MaxValue, int.MinValue, int.MinValue, int.MaxValue }, 1, new[] { 15, 0, 0, 0 })]
    [InlineData(new[] { int.MaxValue, int.MinValue, int.MaxValue, int.MinValue }, new[] { int.MaxValue, int.MinValue, int.MinValue, int.MaxValue }, -1, new[] { 0, 0, 15, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 15, 15, 15, 15 }, 1, new[] { 15, 15, 15, 15 })]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 15, 15, 15, 15 }, -1, new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 5, 5, 5, 5 }, new[] { -3, -10, 20, 0 }, 1, new[] { 2, 0, 15, 5 })]
    [InlineData(new[] { 5, 5, 5, 5 }, new[] { -3, -10, 20, 0 }, -1, new[] { 8, 15, 0, 5 })]
    public void SumsAndDifferencesClampEachLevelToTheGaragesRange(int[] a, int[] b, int sign, int[] expected)
    {
        var ul1 = new UpgradeLevels(a[0], a[1], a[2], a[3]);
        var ul2 = new UpgradeLevels(b[0], b[1], b[2], b[3]);
        var result = sign > 0 ? ul1 + ul2 : ul1 - ul2;
        Assert.Equal(new UpgradeLevels(expected[0], expected[1], expected[2], expected[3]), result);
        // Adjust with a sign of 1 or -1 must agree with the matching operator.
        Assert.Equal(result, UpgradeLevels.Adjust(ul1, ul2, sign));
    }

    [Fact]
    public void NormalizedLevelsAreNotClamped()
    {
        // Arguments run armour, brakes, engine, handling; 40 / 15 stays above 1 and -3 / 15 stays
        // at -0.2.
        var levels = new UpgradeLevels(40, 15, 0, -3);
        Assert.Equal((40f / 15f, 1f, 0f, -0.2f), (levels.ArmorNormalized, levels.BrakesNormalized, levels.EngineNormalized, levels.HandlingNormalized));
        Assert.Equal(new UpgradeLevels(15, 15, 15, 15), UpgradeLevels.Max);
        Assert.Equal(default, UpgradeLevels.Min);
    }
}
