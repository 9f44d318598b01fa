using Play.Driving;

namespace Play.Tests;

public sealed class PlayOptionsTests
{
    [Theory]
    [InlineData("--frames", "0", "above 0")]
    [InlineData("--frames", "ten", "whole number")]
    [InlineData("--seconds", "-1", "above 0")]
    [InlineData("--seconds", "1,5", "seconds")]
    [InlineData("--what", null, "Unknown option --what")]
    [InlineData("--seed", null, "needs a value")]
    [InlineData("--content", "/no/such/folder", "does not exist")]
    [InlineData("--runs", "0", "above 0")]
    [InlineData("--driver", "fast", "idle or attack")]
    public void BadOptionsGiveAClearMessage(string option, string? value, string expected)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void GoodOptionsParse()
    {
        var options = PlayOptions.Parse(["--seconds", "2.5", "--seed", "7", "--quiet"], out var error);
        Assert.Null(error);
        Assert.Equal(2.5, options!.Seconds);
        Assert.Equal(7, options.Seed);
        Assert.True(options.Quiet);
        Assert.Null(PlayOptions.Parse(["--frames", "3", "--seconds", "1"], out error));
        Assert.Contains("not both", error);
    }

    public static TheoryData<string[], string?, int?, PlayerDriverMode, bool> Ways => new()
    {
        // The default run is the career path; frames or seconds alone make a plain timed run.
        { [], null, null, PlayerDriverMode.Attack, false },
        { ["--seconds", "5"], null, null, PlayerDriverMode.Attack, true },
        { ["--derby"], "DERBY_001", null, PlayerDriverMode.Attack, false },
        { ["--derby", "RACE_002", "--idle"], "RACE_002", null, PlayerDriverMode.Idle, false },
        { ["--derby", "DERBY_003", "--runs", "50", "--driver", "idle", "--seed", "100"], "DERBY_003", 50, PlayerDriverMode.Idle, false },
        { ["--derby", "--runs", "3", "--seconds", "60", "--driver", "attack"], "DERBY_001", 3, PlayerDriverMode.Attack, false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheWaysOfPlayingParse(string[] args, string? mission, int? runs, PlayerDriverMode driver, bool isTimed)
    {
        var options = PlayOptions.Parse(args, out var error);

        Assert.True(options is not null, error);
        Assert.Equal((mission, runs, driver, isTimed), (options.DerbyMission, options.Runs, options.Driver, options.IsTimedRun));
    }

    [Theory]
    [InlineData("--runs", "5")]
    [InlineData("--driver", "idle")]
    [InlineData("--idle")]
    [InlineData("--derby", "--runs", "2", "--frames", "10")]
    [InlineData("--quiet", "--verbose")]
    [InlineData("--playthrough", "--idle")]
    public void DriversAndRunsGoWithADerbyAndVerboseNotWithQuiet(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("--attempts", "3")]
    [InlineData("--no-boosts")]
    [InlineData("--career", "--attempts", "0")]
    [InlineData("--career", "--profile", "mine.json")]
    [InlineData("--career", "--derby")]
    [InlineData("--career", "--playthrough")]
    public void TheCareerRunsOnAFreshProfileOfItsOwnWithAttemptsAboveZero(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }
}
