/*
 * Checks the rules that can hold back an ad: a minimum interval between shows, a cap on their
 * number, and a balance weight. The interval and cap tests share one object that allows two shows
 * with ten seconds between them, and xUnit builds the class anew for each test and data row, so no
 * count or time carries over. They record shows, move the host's clock forward, and then read the
 * verdict, the error and the time left.
 */
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads;

public sealed class AdPlacementRestrictionsTests : AdsTestBase
{
    private readonly AdPlacementRestrictions restrictions = new()
    {
        IntervalSettings = new AdPlacementIntervalSettings(true, 10f),
        CapSettings = new AdPlacementCapSettings(true, 2),
    };

    [Fact]
    public void BeforeTheFirstShowNoIntervalRunsAndTheFirstShowMayGoAtOnce()
    {
        // Both rules are switched on here, yet the full mask passes: with no show recorded, the
        // last show time is float.MinValue, which puts the interval's end far in the past.
        Assert.True(restrictions.Passes(AdRestrictionMask.All, false, out var error));
        Assert.Equal(AdError.Empty, error);
        Assert.False(restrictions.IsWaitingForInterval());
        Assert.False(restrictions.HasReachedCap());
        Assert.Equal(0f, restrictions.GetTimeTillAvailable());
        Assert.Equal(float.MinValue, restrictions.LastShowTime);
        Assert.True(restrictions.GetTimeSinceLastShow() > 1e30f);
        Assert.True(restrictions.GetIntervalEndTime() < 0f);
    }

    /// <summary>
    /// Rows with two shows after 4 seconds break both rules at once, so the reported error tells
    /// which is tested first: the full mask gives the cap, and the interval alone gives 10 - 4 = 6
    /// seconds left.
    /// </summary>
    [Theory]
    [InlineData(AdRestrictionMask.All, 1, 4.5, AdErrorType.WaitingForInterval, "Waiting for the ad interval (5.5 out of 10 second(s) left).")]
    [InlineData(AdRestrictionMask.All, 1, 10, AdErrorType.None, "")]
    [InlineData(AdRestrictionMask.All, 2, 20, AdErrorType.CapReached, "The cap of 2 shows has been reached")]
    [InlineData(AdRestrictionMask.All, 2, 4, AdErrorType.CapReached, "The cap of 2 shows has been reached")]
    [InlineData(AdRestrictionMask.Interval, 2, 4, AdErrorType.WaitingForInterval, "Waiting for the ad interval (6 out of 10 second(s) left).")]
    [InlineData(AdRestrictionMask.Interval, 2, 20, AdErrorType.None, "")]
    [InlineData(AdRestrictionMask.Cap, 1, 4, AdErrorType.None, "")]
    [InlineData(AdRestrictionMask.AdBlocker, 2, 4, AdErrorType.None, "")]
    [InlineData(AdRestrictionMask.None, 2, 4, AdErrorType.None, "")]
    public void TheCapIsTestedBeforeTheIntervalAndOnlyWhatTheMaskAsksFor(AdRestrictionMask mask, int shows, double secondsSinceLastShow, AdErrorType expected, string message)
    {
        // The shows are recorded with no time between them, so the interval is measured from one
        // moment whatever their number.
        for (var i = 0; i < shows; i++)
        {
            restrictions.ProcessAdShown(true);
        }

        Host.StepSeconds(secondsSinceLastShow);

        Assert.Equal(expected == AdErrorType.None, restrictions.Passes(mask, false, out var error));
        Assert.Equal(new AdError(expected, message), error);

        // A quiet test fails the same way and builds no text.
        restrictions.Passes(mask, true, out var quiet);
        Assert.Equal(new AdError(expected, string.Empty), quiet);
    }

    [Fact]
    public void AShowCountedWithoutSavingKeepsTheIntervalAndAResetForgetsEverything()
    {
        restrictions.ProcessAdShown(true);
        var shownAt = restrictions.LastShowTime;
        Host.StepSeconds(3);

        // Passing false raises the count to 2 but leaves the time of the first show, so 10 - 3 = 7
        // seconds remain instead of a fresh 10.
        restrictions.ProcessAdShown(false);

        Assert.Equal(2, restrictions.ShowCount);
        Assert.Equal(shownAt, restrictions.LastShowTime);
        Assert.Equal(7f, restrictions.GetTimeTillAvailable());
        Assert.Equal(shownAt + 10f, restrictions.GetIntervalEndTime());
        Assert.True(restrictions.HasReachedCap());

        restrictions.ResetState();

        Assert.Equal(0, restrictions.ShowCount);
        Assert.Equal(float.MinValue, restrictions.LastShowTime);
        Assert.True(restrictions.Passes(AdRestrictionMask.All, false, out _));
    }

    [Fact]
    public void TheTimeTillAvailableRunsDownToZeroAndStaysThere()
    {
        restrictions.SetLastShowTime();
        Assert.Equal(10f, restrictions.GetTimeTillAvailable());

        Host.StepSeconds(12);

        Assert.Equal(0f, restrictions.GetTimeTillAvailable());
        Assert.Equal(12f, restrictions.GetTimeSinceLastShow());
        // With default settings no interval is active: nothing is left to wait for, and the end
        // time is -1 as a marker, not a clock time.
        Assert.Equal(0f, new AdPlacementRestrictions().GetTimeTillAvailable());
        Assert.Equal(-1f, new AdPlacementRestrictions().GetIntervalEndTime());
    }

    [Theory]
    [InlineData(false, 70, 0f)]
    [InlineData(true, 70, 0.7f)]
    [InlineData(true, 0, 0f)]
    [InlineData(true, 250, 1f)]
    [InlineData(true, -20, 0f)]
    public void TheBalanceIsAPercentageClampedToOne(bool hasBalance, int balance, float weight)
    {
        // The balance is divided by 100 and held between 0 and 1, so 250 gives 1 and -20 gives 0.
        // Without the flag the number is ignored and 70 weighs 0.
        var entry = new AdPlacementRestrictions { BalanceSettings = new AdPlacementBalanceSettings(hasBalance, balance) };

        Assert.Equal(weight, entry.GetBalanceNormalized(), 5);
    }
}
