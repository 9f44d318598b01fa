using System.Globalization;
using System.Text.RegularExpressions;

namespace Play.Tests;

/// <summary>The career run on its first missions: what it buys reaches the car, and what a match pays is in the profile.</summary>
public sealed partial class CareerRunTests
{
    [Fact]
    public void TheFirstMissionsArePlayedThroughTheMenusWithTheUpgradesBoughtOnTheCarAndTheRewardsPaid()
    {
        var options = PlayOptions.Parse(["--career", "--attempts", "1", "--seed", "1"], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        Assert.Equal(0, new CareerRun(options, output) { MissionCount = 2 }.Run());

        var text = output.ToString();
        var matches = MatchLine().Matches(text);
        Assert.Equal(2, matches.Count);
        Assert.Equal(["DERBY_001", "DERBY_002"], matches.Select(m => m.Groups["id"].Value));
        foreach (Match match in matches)
        {
            // Money: what the results paid, less the fee, is what the profile gained; nothing else moved it.
            int Group(string name) => int.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
            Assert.Equal(Group("start") - Group("fee") + Group("rank") + Group("crash"), Group("after"));

            // The upgrades bought before the first match are on the car: armour from the steel plates (3) and
            // the tune-up boost (2) at least, and the health the armour level gives (100 at level 0, 200 at 15),
            // with a fifth of it as the armour boost's armour.
            var armour = Group("armor");
            Assert.True(armour >= 5, match.Value);
            var health = 100 + (100 * armour / 15.0);
            Assert.Equal(Math.Round(health), Group("health"));
            Assert.Equal(Math.Round(health * 0.2), Group("armour"));
        }

        Assert.Contains("| `DERBY_001` | 0 | 1 |", text, StringComparison.Ordinal);
        Assert.Contains("Steel plates (400)", text, StringComparison.Ordinal);
        Assert.Contains("| `DERBY_002` | 100 | 1 |", text, StringComparison.Ordinal);
        Assert.DoesNotContain("| `RACE_001` |", text, StringComparison.Ordinal);
        var summary = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("Summary: career played every mission", summary, StringComparison.Ordinal);

        // Back at the main menu after each match, its interstitial waits for the interval the after-match
        // menus' one started: routine, counted apart from the warnings and errors.
        Assert.Matches(@"; 0 warnings or errors, and [1-9]\d* routine warning\(s\): an ad held back by the ad interval\.$", summary);
    }

    [Fact]
    public void AMatchStillGoingAtTheLimitIsRetiredFromThePauseMenuAndTheTableSaysWhy()
    {
        var options = PlayOptions.Parse(["--career", "--attempts", "1", "--seed", "1"], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        Assert.Equal(0, new CareerRun(options, output) { MissionCount = 1, MatchLimitSeconds = 2 }.Run());

        // The retire wrecks the player's car: the derby places it last of the four, and the mission is not won.
        var text = output.ToString();
        Assert.Matches(@"(?m)^DERBY_001: retired \(still going after 2 s\), place 4 after 2\.\d s \(PlayerWrecked\);", text);
        Assert.Contains("| `DERBY_001` | 0 | 1 | 0 | 4 (retired: still going after 2 s) |", text, StringComparison.Ordinal);
        Assert.Contains("| not won |", text, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^(?<id>[A-Z_0-9]+): (place \d+|retired) .*Rank money: (?<rank>\d+), crash money: (?<crash>\d+),.*dollars at the start (?<start>\d+), fee (?<fee>\d+), after (?<after>\d+);.* A(?<armor>\d+) B\d+ E\d+ H\d+, health (?<health>\d+), armour (?<armour>\d+)\.", RegexOptions.Multiline)]
    private static partial Regex MatchLine();
}
