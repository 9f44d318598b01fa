/*
 * Checks how an experience curve and its scale become whole levels and whole experience amounts.
 * Initialize derives the level range and its end values from the first and last keys and logs
 * warnings for unusual curves, whereas GetXP is tested here without a prior Initialize.
 */
using Platform.Rendering;
using Quarvel.Profile;
using TestKit;

namespace Game.Tests.Progression;

public sealed class XPConfigurationTests : HostTestBase
{
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2. The last key at
    /// 9.5 gives 10 in each row.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(0.5f, 0, 2f)]
    [InlineData(1.5f, 2, 1f)]
    [InlineData(2.5f, 2, 1f)]
    public void TheLevelRangeComesFromTheEndKeysRoundedHalfToEven(float firstTime, int minLevel, float scale)
    {
        var config = new XPConfiguration
        {
            XPCurve = new AnimationCurve(new Keyframe(firstTime, 5f), new Keyframe(9.5f, 7f)),
            XPScale = scale,
        };

        config.Initialize();

        Assert.Equal(minLevel, config.MinLevel);
        Assert.Equal(10, config.MaxLevel);
        Assert.Equal((int)Math.Round(5f * scale, MidpointRounding.ToEven), config.MinLevelXP);
        Assert.Equal((int)Math.Round(7f * scale, MidpointRounding.ToEven), config.MaxLevelXP);
        string[] expected = minLevel == 1 ? [] : ["Minimum player level is not 1 (not recommended)."];
        Assert.Equal(expected, Array.ConvertAll(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning), e => e.Message));
    }

    /// <summary>
    /// The products all end in a half: 2.5 gives 2, 3.5 gives 4 and 1501.5 gives 1502.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 2)]
    [InlineData(7f, 0.5f, 4)]
    [InlineData(1001f, 1.5f, 1502)]
    public void TheExperienceOfALevelIsTheScaledCurveValueRoundedHalfToEven(float value, float scale, int xp)
    {
        var config = new XPConfiguration { XPCurve = AnimationCurve.Constant(1f, 10f, value), XPScale = scale };

        Assert.Equal(xp, config.GetXP(4));
    }

    [Fact]
    public void ACurveWithoutKeysIsASingleLevelThatNeedsNothing()
    {
        var config = new XPConfiguration();

        config.Initialize();

        // Without keys the range is level 1 alone, and both of its ends need 0 experience.
        Assert.Equal((1, 1, 0, 0), (config.MinLevel, config.MaxLevel, config.MinLevelXP, config.MaxLevelXP));
        Assert.Equal(["The experience curve has no keys: the player stays at level 1."], Array.ConvertAll(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning), e => e.Message));
    }
}
