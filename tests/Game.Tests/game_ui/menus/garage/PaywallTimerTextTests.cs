using Quarvel.Gui.Garage;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>The installation time's text: whole hours from one hour on, else minutes and two-digit seconds; a passed end shows no time left.</summary>
public sealed class PaywallTimerTextTests
{
    [Theory]
    [InlineData(0, 59, 59, "59:59 min")]
    [InlineData(1, 0, 0, "1 hrs")]
    [InlineData(1, 59, 0, "1 hrs")]
    [InlineData(25, 10, 0, "25 hrs")]
    [InlineData(0, 3, 9, "3:09 min")]
    [InlineData(0, 3, 10, "3:10 min")]
    [InlineData(0, 0, 45, "0:45 min")]
    [InlineData(0, 0, -5, "0:00 min")]
    public void TimeLeftReadsAsThePlayerExpects(int hours, int minutes, int seconds, string expected)
        => Assert.Equal(expected, PaywallTimer.GetTimeString(new TimeSpan(hours, minutes, seconds)));

    [Theory]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(1500, "1500")]
    public void PricesArePlainNumbersAndNothingForFree(int price, string expected) => Assert.Equal(expected, BuyBox.GetPriceString(price));
}
