using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Hosting;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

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

    [Fact]
    public void ACareerStoppedAfterAMatchKeepsThatMatchAndTheMoneyOfTheSummaryInItsTable()
    {
        var options = PlayOptions.Parse(["--career", "--attempts", "1", "--seed", "1"], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        // The results lose their home button once the match is played and paid: the career cannot go home and stops.
        void Follow(Host host) => host.FrameStarting += _ =>
        {
            if (Manager<MenuManager>.Instance?.ActiveMenu is GeneralGameOverMenu results)
            {
                results.ButtonHome = null;
            }
        };
        Host.Started += Follow;
        try
        {
            Assert.Equal(1, new CareerRun(options, output) { MissionCount = 1 }.Run());
        }
        finally
        {
            Host.Started -= Follow;
        }

        var text = output.ToString();
        var summary = Regex.Match(text, @"(?m)^Summary: career stopped on a step that did not come: The results have no home button\.; (?<dollars>\d+) dollars, (?<diamonds>\d+) diamonds,");
        Assert.True(summary.Success, text);
        var row = Regex.Match(text, @"(?m)^\| `DERBY_001` \| 0 \| 1 \| (?<wins>[01]) \| (?<place>[1-4]) \| 1000 \| (?<dollars>\d+) \| 200, (?<diamonds>\d+) \| .* \| stopped \|$");
        Assert.True(row.Success, text);
        Assert.Equal(row.Groups["place"].Value == "1" ? "1" : "0", row.Groups["wins"].Value);
        Assert.Equal((summary.Groups["dollars"].Value, summary.Groups["diamonds"].Value), (row.Groups["dollars"].Value, row.Groups["diamonds"].Value));
    }

    // Every warning the summary counts is told where it comes, not only with --verbose: here one that the match logs
    // once its countdown is over, as the race logs a finish it ignores.
    [Fact]
    public void EveryWarningTheSummaryCountsIsToldInTheAccount()
    {
        var options = PlayOptions.Parse(["--career", "--attempts", "1", "--seed", "1"], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();
        var isLogged = false;
        void Follow(Host host) => host.FrameStarting += _ =>
        {
            if (!isLogged && Quarvel.GameModes.DerbyGameMode.Instance is { IsCountdownFinished: true })
            {
                isLogged = true;
                Log.Warning("A finish the match ignores.");
            }
        };
        Host.Started += Follow;
        try
        {
            Assert.Equal(0, new CareerRun(options, output) { MissionCount = 1 }.Run());
        }
        finally
        {
            Host.Started -= Follow;
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => Regex.IsMatch(l, @"^\[ *\d+\.\d\d s\] Warning: A finish the match ignores\.$"));
        Assert.Matches(@"; 1 warnings or errors, and [1-9]\d* routine warning\(s\): an ad held back by the ad interval\.$", lines[^1]);
    }

    [GeneratedRegex(@"^(?<id>[A-Z_0-9]+): (place \d+|retired) .*Rank money: (?<rank>\d+), crash money: (?<crash>\d+),.*dollars at the start (?<start>\d+), fee (?<fee>\d+), after (?<after>\d+);.* A(?<armor>\d+) B\d+ E\d+ H\d+, health (?<health>\d+), armour (?<armour>\d+)\.", RegexOptions.Multiline)]
    private static partial Regex MatchLine();
}
