using Platform.Hosting;
using TestKit;

namespace Play.Tests;

/// <summary>
/// <c>--realtime</c> in every way of playing: each frame waits for its 0.02 s of wall time, so game time
/// follows the wall clock, and the game plays as it does stepped as fast as possible, matches to their end
/// or their cut-off in game time. The wall clock is the test's own, which moves only when it is waited on:
/// what it shows at the end is the time the pacer held the frames to, on any machine.
/// </summary>
public sealed class RealTimeTests
{
    public static TheoryData<string[], string> Ways => new()
    {
        { ["--frames", "60"], "Summary: 60 frames" },
        { ["--drive-test", "throttle 1, brake 1"], "Summary: drive test of 2 s" },
        { ["--derby", "DERBY_001", "--seed", "1", "--seconds", "2"], "The match did not end within 2 s of game time after GO; 4 cars remain." },
        { ["--derby", "DERBY_001", "--seed", "1", "--seconds", "1", "--runs", "2"], "Ended 0 of 2 (0 %); median time to end none; the player won 0 (0 %)." },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void EachFrameWaitsForItsWallTimeAndTheGamePlaysAsWithout(string[] args, string expected)
    {
        var (fast, unpaced) = Play(args, realTime: false);
        var (paced, hosts) = Play(args, realTime: true);

        Assert.All(unpaced, h => Assert.Equal(0, h.WallSeconds));
        Assert.Contains(expected, paced, StringComparison.Ordinal);
        Assert.Equal(WithoutSummaries(fast), WithoutSummaries(paced));
        if (args.Contains("--derby"))
        {
            // A match to its cut-off: GO after the 3 s countdown, then the limit in game time.
            var limit = double.Parse(args[Array.IndexOf(args, "--seconds") + 1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.All(hosts, h => Assert.True(h.Frames * PlayHost.StepSeconds >= 3 + limit, $"{h.Frames} frames"));
            if (System.Text.RegularExpressions.Regex.Match(paced, @"^Summary: \d+ frames, ([\d.]+) s of game time", System.Text.RegularExpressions.RegexOptions.Multiline) is { Success: true } summary)
            {
                Assert.InRange(double.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 3 + limit, 4 + limit);
            }
        }

        // Every frame after a host's first waited for its 0.02 s: the clock reads the frames' time, host by host.
        var framesTime = hosts.Sum(h => (h.Frames - 1) * (double)PlayHost.StepSeconds);
        Assert.Equal(framesTime, hosts.Sum(h => h.WallSeconds), 3);
    }

    // The program's account of args (its profile a new file), and each host it made: frames, and the wall time its frames were held to.
    private static (string Output, List<(long Frames, double WallSeconds)> Hosts) Play(string[] args, bool realTime)
    {
        var options = PlayOptions.Parse([.. args, .. realTime ? ["--realtime"] : Array.Empty<string>(), "--profile", TempFiles.NewPath("profile.json")], out var error);
        Assert.True(options is not null, error);
        var clock = new WaitedClock();
        options.UseWallClock(clock);
        var hosts = new List<(Host Host, double WallAtStart)>();
        void Started(Host host) => hosts.Add((host, clock.Elapsed.TotalSeconds));
        var output = new StringWriter();
        Host.Started += Started;
        try
        {
            Assert.Equal(0, Program.Play(options, output));
        }
        finally
        {
            Host.Started -= Started;
        }

        var ends = hosts.Skip(1).Select(h => h.WallAtStart).Append(clock.Elapsed.TotalSeconds).ToArray();
        return (output.ToString(), hosts.Select((h, i) => (h.Host.FrameCount, ends[i] - h.WallAtStart)).ToList());
    }

    private static string[] WithoutSummaries(string output) => output.Split('\n', StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("Summary:", StringComparison.Ordinal)).ToArray();

    // A wall clock that stands still but for the waits: the machine's own speed never shows in it.
    private sealed class WaitedClock : WallClock
    {
        private TimeSpan now;

        public override TimeSpan Elapsed => now;

        public override void Wait(TimeSpan time) => now += time;
    }
}
