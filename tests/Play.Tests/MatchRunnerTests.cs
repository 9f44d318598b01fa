/*
 * Checks how a series of matches is run and reported, at three depths. The summary line is tested
 * on hand-built results without playing anything; a runner is built from parsed options and writes
 * to a string, so its report can be read line by line; and the whole program is run in-process to
 * see whether finished hosts can be collected. That last test listens to the static event
 * Host.Started, so it must unsubscribe whatever happens. Profiles are given as temporary paths.
 */
using TestKit;

namespace Play.Tests;

public sealed class MatchRunnerTests
{
    /// <summary>
    /// Shares are taken of all the matches, but the median time only of ended ones: in the first
    /// row 30, 50 and 40 s give 40.0 while the 300 s cut-off is left out, and two wins of four make
    /// 50 %. An even count averages the middle two, so 20 and 61 give 40.5. The median wave does
    /// include the match cut off: 5, 3 and 3 give 3.
    /// </summary>
    public static TheoryData<MatchResult[], string> Summaries => new()
    {
        {
            [new(0, true, 30, "Player", 1, 900, "-"), new(1, true, 50, "Vex", 2, 500, "PlayerWrecked"), new(2, false, 300, null, 0, 0, "-"), new(3, true, 40, "Player", 1, 1000, "-")],
            "Ended 3 of 4 (75 %); median time to end 40.0 s; the player won 2 (50 %)."
        },
        {
            [new(5, true, 20, "Rusty", 3, 300, "PlayerWrecked"), new(6, true, 61, "Player", 1, 800, "-")],
            "Ended 2 of 2 (100 %); median time to end 40.5 s; the player won 1 (50 %)."
        },
        { [new(9, false, 300, null, 0, 0, "-")], "Ended 0 of 1 (0 %); median time to end none; the player won 0 (0 %)." },
        {
            // The endless waves: the waves reached and the best score, not the wins.
            [new(1, false, 300, null, 0, 0, "-") { WaveReached = 5, Score = 15612 }, new(2, true, 170.4, null, 0, 719, "PlayerWrecked") { WaveReached = 3, Score = 7530 }, new(3, true, 212.4, null, 0, 850, "PlayerWrecked") { WaveReached = 3, Score = 7128 }],
            "Ended 2 of 3 (67 %); median time to end 191.4 s; median wave reached 3, best score 15,612."
        },
        {
            [new(4, true, 12.5, "Vex", 5, 40, "retired: no steered wheel left") { RetireReason = "no steered wheel left" }, new(5, true, 71, "Player", 1, 800, "-")],
            "Ended 2 of 2 (100 %); median time to end 41.8 s; the player won 1 (50 %); 1 retired by the built-in player."
        },
        {
            [new(9, false, 12.5, null, 0, 0, "-", "stopped: ArgumentException: position must be finite"), new(10, true, 30, "Player", 1, 900, "-")],
            "Ended 1 of 2 (50 %); median time to end 30.0 s; the player won 1 (50 %); 1 stopped on an error."
        },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void TheSummaryCountsEndedMatchesTheirMedianTimeAndThePlayersWins(MatchResult[] results, string expected)
        => Assert.Equal(expected, MatchRunner.Summary(results));

    [Fact]
    public void RunsAreSeededOneAfterAnotherAndCutOffAtTheLimitLeavingTheGivenProfileAsItWas()
    {
        var profile = TempFiles.NewPath("profile.json");
        // Known content, so that the last assertion can tell whether the runs wrote to the
        // profile.
        File.WriteAllText(profile, "{}");
        var options = PlayOptions.Parse(["--derby", "DERBY_002", "--runs", "2", "--seed", "40", "--seconds", "2", "--idle", "--profile", profile], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();

        // Exit code 0 although neither match ends: reaching the limit is no failure.
        Assert.Equal(0, new MatchRunner(options, options.DerbyMission!, options.Runs!.Value, output).Run());

        // Trimming and dropping empty entries keeps the indexes below the same whatever the line
        // endings or blank lines.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Derby runs: DERBY_002, 2 seeds from 40, the player's car idle, cut off 2 s of game time after GO.", lines[0]);
        Assert.Matches(@"^40\s+no\s+2\.0 s\s+-\s+-\s+0\s+-$", lines[2]);
        Assert.Matches(@"^41\s+no\s+2\.0 s", lines[3]);
        Assert.Equal("Ended 0 of 2 (0 %); median time to end none; the player won 0 (0 %).", lines[4]);
        Assert.Equal("{}", File.ReadAllText(profile));
    }

    // A series of hundreds of matches must not grow with them: once a match has ended, nothing of the program keeps
    // its host. Seen from the inside of the program as a player starts it, at the start of each later match.
    [Fact]
    public void AFinishedMatchOfASeriesLetsGoOfItsHost()
    {
        // Weak references, as a list of the hosts themselves would keep alive what the test
        // expects to be collected.
        var hosts = new List<WeakReference<Platform.Hosting.Host>>();
        var stillHeld = new List<int>();
        // Runs before the new host is added, so when the third starts, Count is 2 and hosts[^2] is
        // the first. Four matches thus check the first two hosts.
        void Started(Platform.Hosting.Host host)
        {
            // The match before the last: the last one's host is still being let go of by the game's own resets.
            if (hosts.Count >= 2)
            {
                // The second collection reclaims objects that the first only queued for
                // finalizing.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                if (hosts[^2].TryGetTarget(out _))
                {
                    stillHeld.Add(hosts.Count - 2);
                }
            }

            hosts.Add(new WeakReference<Platform.Hosting.Host>(host));
        }

        Platform.Hosting.Host.Started += Started;
        try
        {
            var (code, output, error) = PlayProgram.InProcess("--derby", "DERBY_001", "--runs", "4", "--seconds", "3", "--quiet", "--profile", TempFiles.NewPath("profile.json"));
            Assert.True(code == 0, output + error);
        }
        finally
        {
            // The event is static and would otherwise go on calling this handler for hosts started
            // by later tests.
            Platform.Hosting.Host.Started -= Started;
        }

        // Without this count, an event that never fired would leave stillHeld empty and the test
        // would pass having checked nothing.
        Assert.Equal(4, hosts.Count);
        Assert.Empty(stillHeld);
    }

    [Fact]
    public void AMissionThatIsNoDerbyOrRaceIsRefusedByName()
    {
        // Parsing accepts the unknown mission; it is refused only once the runner is used.
        var options = PlayOptions.Parse(["--derby", "DERBY_009", "--runs", "1", "--profile", TempFiles.NewPath("profile.json")], out _)!;
        var output = new StringWriter();

        // A bad option's value, refused before the first match (the program says it in a line, exit code 2).
        var refused = Assert.Throws<BadOptionException>(() => new MatchRunner(options, "DERBY_009", 1, output).Run());

        // Only the start and end of the list are pinned, leaving the missions between them free to
        // change.
        Assert.StartsWith("--derby: \"DERBY_009\" is no derby or race mission of the mission database. The derbies and races are DERBY_001,", refused.Message, StringComparison.Ordinal);
        Assert.EndsWith("RACE_003, ENDLESS_001.", refused.Message, StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }
}
