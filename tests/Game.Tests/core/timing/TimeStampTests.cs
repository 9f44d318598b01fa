/*
 * Checks that TimeStamp turns seconds into "mm:ss" text and whole minutes, sorts longer times
 * first, and can be changed after it is made.
 */
using TestKit;
using UlvaneEngine.Tools.Timing;

namespace Game.Tests.Core.Timing;

public sealed class TimeStampTests : HostTestBase
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.99 stays "00:59" and 75.9 gives "01:15". Minutes
    /// never roll over into hours, so 6000.5 s is 100 minutes and reads "100:00".
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00", 0)]
    [InlineData(5f, "00:05", 0)]
    [InlineData(9.99f, "00:09", 0)]
    [InlineData(10f, "00:10", 0)]
    [InlineData(59.99f, "00:59", 0)]
    [InlineData(60f, "01:00", 1)]
    [InlineData(75.9f, "01:15", 1)]
    [InlineData(600f, "10:00", 10)]
    [InlineData(3600f, "60:00", 60)]
    [InlineData(6000.5f, "100:00", 100)]
    public void FormatsWholeMinutesAndSecondsWithAtLeastTwoDigits(float seconds, string expected, int minutes)
    {
        Assert.Equal(expected, TimeStamp.FormatTime(seconds));
        Assert.Equal(expected, new TimeStamp(seconds).ToString());
        Assert.Equal(minutes, new TimeStamp(seconds).Minutes);
        Assert.Equal(minutes, TimeStamp.SecondsToMinutes(seconds));
    }

    [Fact]
    public void SortingPutsTheLongestTimeFirst()
    {
        var stamps = new List<TimeStamp> { new(30f), new(90f), new(60f), new(90f) };

        stamps.Sort((a, b) => a.CompareTo(b));

        Assert.Equal([90f, 90f, 60f, 30f], stamps.ConvertAll(s => s.Seconds));
        Assert.Equal(0, new TimeStamp(12f).CompareTo(new TimeStamp(12f)));
        // Null is rejected here, although the usual .NET convention for CompareTo is to order it
        // before any value.
        Assert.Throws<ArgumentNullException>(() => new TimeStamp().CompareTo(null));
    }

    [Fact]
    public void NewStampHoldsZeroAndTakesNewSeconds()
    {
        var stamp = new TimeStamp();
        Assert.Equal(0f, stamp.Seconds);

        stamp.Seconds = 125f;
        Assert.Equal("02:05", stamp.ToString());
    }
}
