/*
 * Plays the playthrough session in this process and takes its printed lines as the record of what
 * happened. One test follows the way from the splash through a derby back to the main menu and
 * balances the money, another cuts the match short to force the retire, and a theory checks which
 * options the parser refuses. AssertInOrder checks the sequence of lines, while the generated
 * patterns, read through Int and Number, lift out the figures to compare.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TestKit;

namespace Play.Tests;

public sealed partial class PlaythroughSessionTests
{
    [Fact]
    public void APlaythroughTapsToTheFirstDerbyDrivesItToTheEndAndPaysWhatTheResultsSay()
    {
        var options = PlayOptions.Parse(["--playthrough", "--profile", TempFiles.NewPath("profile.json")], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        Assert.Equal(0, new PlaythroughSession(options, output).Run());

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string Text() => string.Join("\n", lines);
        // Steps are matched as parts of lines, so those whose line goes on with a varying value,
        // such as "Wrecked: " or "End position: place ", stop just before it.
        string[] steps =
        [
            "Scene \"Splash\": the game starts.",
            "Menu: PrivacyPolicyMenu.",
            "Tap \"I agree\".",
            "Main tutorial offered: no.",
            "Main menu: 1000 dollars, level 1, 0 experience.",
            "Mission map: \"Scrapyard Brawl\" selected (DERBY_001), entry fee 0.",
            "Car selection for DERBY_001: next.",
            "Boost shop: start.",
            "Scene \"DerbyArena\".",
            "Countdown: 3, 2, 1 ...",
            "GO.",
            "Wrecked: ",
            "Menu: EndPositionMenu.",
            "End position: place ",
            "Menu: GeneralGameOverMenu.",
            "Results: position ",
            "Tap \"Home\".",
            "Scene \"MainMenu\".",
            "Ad held back, as the game does within the interval between interstitials: [Global] Waiting for the ad interval (",
            "Main menu again: ",
        ];
        AssertInOrder(lines, steps);

        // Whatever the place, the money on the main menu is the start plus what the results showed, and the
        // results' place is the end position's, paid from the mission's table (800, 500, 300).
        var place = Number(lines, EndPosition());
        var results = Results().Match(Array.Find(lines, l => Results().IsMatch(l))!);
        var (position, rank, crash, experience) = (Int(results, 1), Int(results, 2), Int(results, 3), Int(results, 4));
        Assert.Equal(place, position);
        // Places count from 1 and the table from 0: place 2 reads index 1, 500 dollars.
        Assert.Equal(new[] { 800, 500, 300 }[place - 1], rank);
        var home = MainMenuAgain().Match(Array.Find(lines, l => MainMenuAgain().IsMatch(l))!);
        // Second place with 120 crash dollars, for example, must leave 1000 + 500 + 120 = 1620 on
        // the menu. Group 2 of this pattern is the level, which is not compared, so the experience
        // is group 3.
        Assert.Equal(1000 + rank + crash, Int(home, 1));
        Assert.Equal(experience, Int(home, 3));
        Assert.Contains($"Saved: the profile, {1000 + rank + crash} dollars", Text(), StringComparison.Ordinal);
        // Bounds how much a playthrough prints: a message repeated every frame would soon break
        // it.
        Assert.True(lines.Length < 150, Text());
        Assert.StartsWith("Summary: playthrough completed,", lines[^1], StringComparison.Ordinal);
        Assert.Contains("scene \"MainMenu\"", lines[^1], StringComparison.Ordinal);

        // The main menu's interstitial, asked for just after the one the match's end showed, waits for the
        // interval between interstitials: routine, told as such, and no fault in the summary.
        Assert.EndsWith("; 0 warnings or errors, and 1 routine warning(s): an ad held back by the ad interval.", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("warning: [Ads]", StringComparison.Ordinal));
    }

    [Fact]
    public void AMatchThatGoesOnIsRetiredFromThePauseMenuAndTheAfterMatchMenusFollow()
    {
        var options = PlayOptions.Parse(["--playthrough", "--profile", TempFiles.NewPath("profile.json")], out _)!;
        var output = new StringWriter();

        // The limit is set before Run starts, and is short enough that the derby is still going
        // when it passes, which sends the session through the pause menu.
        Assert.Equal(0, new PlaythroughSession(options, output) { MatchLimitSeconds = 2 }.Run());

        // The retire itself wrecks the player's car, hence "Wrecked: Player." after the tap. Last
        // place, 4, pays no rank money, so the results begin with "0 + ".
        AssertInOrder(
            output.ToString().Split('\n'),
            ["GO.", "The match is still going after 2 s: pause and retire.", "Tap \"Pause\".", "Menu: QvPauseMenu.", "Tap \"Retire\".", "Wrecked: Player.", "End position: place 4 ", "Results: position 4, 0 + ", "Main menu again: "]);
    }

    /// <summary>
    /// xUnit gathers a row's strings into the params array, so a row can be a lone switch or a
    /// switch with its value.
    /// </summary>
    [Theory]
    [InlineData("--derby")]
    [InlineData("--drive-test")]
    [InlineData("--frames", "10")]
    [InlineData("--seconds", "10")]
    public void APlaythroughTakesNoOtherWayOfPlaying(params string[] other)
    {
        // Refusal is a null result with the reason in error; no session is started.
        Assert.Null(PlayOptions.Parse(["--playthrough", .. other], out var error));
        Assert.Contains("--playthrough without", error);
    }

    // Each step on a line of its own after the line of the step before.
    private static void AssertInOrder(string[] lines, string[] steps)
    {
        var at = -1;
        foreach (var step in steps)
        {
            var next = Array.FindIndex(lines, at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, $"No \"{step}\" in order in:\n" + string.Join("\n", lines));
            at = next;
        }
    }

    /// <summary>
    /// Groups count from 1, since group 0 is the whole match.
    /// </summary>
    private static int Int(Match match, int group) => int.Parse(match.Groups[group].Value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads group 1 of the first line that fits the pattern; with no such line Find gives null and
    /// Match throws.
    /// </summary>
    private static int Number(string[] lines, Regex pattern) => Int(pattern.Match(Array.Find(lines, l => pattern.IsMatch(l))!), 1);

    [GeneratedRegex(@"End position: place (\d+) ")]
    private static partial Regex EndPosition();

    /// <summary>
    /// Groups in order: position, rank dollars, crash dollars, experience. "Results: position 2,
    /// 500 + 120 dollars, 60 experience" gives 2, 500, 120 and 60.
    /// </summary>
    [GeneratedRegex(@"Results: position (\d+), (\d+) \+ (\d+) dollars, (\d+) experience")]
    private static partial Regex Results();

    /// <summary>
    /// The starting 1000 dollars and 0 experience are fixed in the pattern, so a line that tells
    /// another start does not match at all.
    /// </summary>
    [GeneratedRegex(@"Main menu again: (\d+) dollars \(was 1000\), level (\d+), (\d+) experience \(was 0\)")]
    private static partial Regex MainMenuAgain();
}
