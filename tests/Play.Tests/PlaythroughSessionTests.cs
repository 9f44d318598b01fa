using Play;
using TestKit;

namespace Play.Tests;

public sealed class PlaythroughSessionTests
{
    [Fact]
    public void APlaythroughTapsFromTheSplashThroughAWonDerbyBackToTheMainMenuInOrder()
    {
        var options = PlayOptions.Parse(["--playthrough", "--profile", TempFiles.NewPath("profile.json")], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        Assert.Equal(0, new PlaythroughSession(options, output).Run());

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string[] steps =
        [
            "Splash: on to the main menu.",
            "Privacy policy: agreed.",
            "Main tutorial offered: no.",
            "Main menu: 1000 dollars, level 1, 0 experience.",
            "Mission map: \"Scrapyard Brawl\" selected (DERBY_001), entry fee 0.",
            "Car selection for DERBY_001: next.",
            "Boost shop: start.",
            "Match in \"DerbyArena\": GO with",
            "End position: place 1;",
            "Results: position 1, 800 + 0 dollars, 500 experience: home.",
            "Main menu again: 1800 dollars (was 1000)",
        ];
        var at = -1;
        foreach (var step in steps)
        {
            var next = Array.FindIndex(lines, at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, $"No \"{step}\" in order in:\n" + string.Join("\n", lines));
            at = next;
        }

        Assert.StartsWith("Summary: playthrough completed,", lines[^1], StringComparison.Ordinal);
        Assert.Contains("scene \"MainMenu\"", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--derby")]
    [InlineData("--drive-test")]
    [InlineData("--frames", "10")]
    [InlineData("--seconds", "10")]
    public void APlaythroughTakesNoOtherWayOfPlaying(params string[] other)
    {
        Assert.Null(PlayOptions.Parse(["--playthrough", .. other], out var error));
        Assert.Contains("--playthrough without", error);
    }
}
