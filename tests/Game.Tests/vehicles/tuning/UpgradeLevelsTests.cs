using Quarvel.Cars.DerbyCar.Tuning;

namespace Game.Tests.vehicles.tuning;

public sealed class UpgradeLevelsTests
{
    // a, b (armor brakes engine handling each) | a + b, a - b
    [Theory]
    [InlineData("3 15 0 10", "14 2 1 10", "15 15 1 15", "0 13 0 0")]
    [InlineData("0 0 0 0", "15 15 15 15", "15 15 15 15", "0 0 0 0")]
    [InlineData("7 8 9 10", "0 0 0 0", "7 8 9 10", "7 8 9 10")]
    [InlineData("40 -3 16 -1", "0 0 0 0", "15 0 15 0", "15 0 15 0")]
    [InlineData("5 5 5 5", "-3 -10 20 0", "2 0 15 5", "8 15 0 5")]
    [InlineData("2147483647 -2147483648 2147483647 -2147483648", "2147483647 -2147483648 -2147483648 2147483647", "15 0 0 0", "0 0 15 0")]
    public void SumsAndDifferencesClampEachLevelToZeroToFifteen(string a, string b, string sum, string difference)
    {
        Assert.Equal(Levels(sum), Levels(a) + Levels(b));
        Assert.Equal(Levels(difference), Levels(a) - Levels(b));
        Assert.Equal(Levels(sum), UpgradeLevels.Adjust(Levels(a), Levels(b), 1));
        Assert.Equal(Levels(difference), UpgradeLevels.Adjust(Levels(a), Levels(b), -1));
    }

    [Fact]
    public void LevelsOutsideTheRangeAreKeptAndNormaliseBeyondIt()
    {
        // The race driver's armour: 15 + 25, read by the tuning as 40 / 15 of the way to the high end.
        var levels = new UpgradeLevels(15, 0, 7, -3) { Armor = 40 };

        Assert.Equal(40, levels.Armor);
        Assert.Equal((40f / 15f, 0f, 7f / 15f, -0.2f), (levels.ArmorNormalized, levels.BrakesNormalized, levels.EngineNormalized, levels.HandlingNormalized));
        Assert.Equal(1f, UpgradeLevels.GetNormalizedProgress(UpgradeLevels.MaxLevel));
        Assert.Equal(new UpgradeLevels(0, 0, 0, 0), UpgradeLevels.Min);
        Assert.Equal(new UpgradeLevels(15, 15, 15, 15), UpgradeLevels.Max);
        Assert.Equal("Armor: 40, Brakes: 0, Engine: 7, Handling: -3", levels.ToString());
    }

    private static UpgradeLevels Levels(string text)
    {
        var parts = text.Split(' ').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new UpgradeLevels(parts[0], parts[1], parts[2], parts[3]);
    }
}
