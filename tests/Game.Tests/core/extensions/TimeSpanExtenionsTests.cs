/*
 * Pins the short duration text: minutes and two-digit seconds below one hour, whole hours from
 * there on.
 */
using System.Globalization;

namespace Game.Tests.Core.Extensions;

public sealed class TimeSpanExtenionsTests
{
    /// <summary>
    /// Hours are cut, not rounded: 95 minutes and 2:59:59 give 1 and 2. They also run past a day,
    /// so 25 hours stay 25.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 7, "5:07 min")]
    [InlineData(0, 12, 30, "12:30 min")]
    [InlineData(0, 0, 0, "0:00 min")]
    [InlineData(0, 0, 9, "0:09 min")]
    [InlineData(0, 0, 10, "0:10 min")]
    [InlineData(0, 59, 59, "59:59 min")]
    [InlineData(0, 95, 0, "1 hrs")]
    [InlineData(1, 0, 0, "1 hrs")]
    [InlineData(25, 0, 0, "25 hrs")]
    [InlineData(2, 59, 59, "2 hrs")]
    public void ShortDurationText(int hours, int minutes, int seconds, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, new TimeSpan(hours, minutes, seconds).ToFormattedString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
