using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Content;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A run of the built program that outlasts its limit does not hang the test run: it is killed at the limit, with
/// all it started, and the test fails in a line that names the run and the limit, followed by what it printed.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed partial class RunLimitTests
{
    /// <summary>How the test waits on the run.</summary>
    public enum Wait
    {
        /// <summary>All of it, in one call.</summary>
        AsProcess,

        /// <summary>The rest after its first line, read by the test.</summary>
        Finish,

        /// <summary>A line that does not come.</summary>
        ReadLine,
    }

    // Rows: how the test waits on the run, the run (a derby played in real time for minutes, or a quiet timed run
    // of days), and the limit in seconds.
    [Theory]
    [InlineData(Wait.AsProcess, "--derby DERBY_001 --realtime --seconds 600", 10)]
    [InlineData(Wait.Finish, "--derby DERBY_001 --realtime --seconds 600", 2)]
    [InlineData(Wait.ReadLine, "--frames 100000000 --realtime --quiet", 2)]
    public void ARunPastItsLimitIsKilledAndFailsNamingItsArgumentsAndTheLimit(Wait wait, string arguments, int seconds)
    {
        var folder = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder };
        string[] args = [.. arguments.Split(' '), "--profile", Path.Combine(folder, "p.json")];
        var limit = TimeSpan.FromSeconds(seconds);

        // The run started here, which the wait has killed by the time it gives up.
        TimeoutException Started(Func<Process, TimeoutException> waitOn)
        {
            using var run = PlayProgram.Start(environment, args);
            var timedOut = waitOn(run);
            Assert.True(run.HasExited);
            return timedOut;
        }

        var hung = wait switch
        {
            Wait.AsProcess => Assert.Throws<TimeoutException>(() => PlayProgram.AsProcess(limit, environment, args)),
            Wait.Finish => Started(run => Assert.Throws<TimeoutException>(() => PlayProgram.Finish(run, PlayProgram.ReadLine(run) is not null ? limit : TimeSpan.Zero))),
            Wait.ReadLine => Started(run => Assert.Throws<TimeoutException>(() => PlayProgram.ReadLine(run, limit))),
            _ => throw new ArgumentOutOfRangeException(nameof(wait), wait, "no such wait"),
        };

        var lines = hung.Message.Split(Environment.NewLine);
        var id = int.Parse(ProcessId().Match(lines[0]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(
            $"The player program ran past its limit of {seconds} s and was killed (process {id}): Play.dll {string.Join(' ', args)} --content {ContentLoader.DefaultRoot}",
            lines[0]);
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(id));

        // All it printed comes after the line; the derby's first line comes at once, long before the limit.
        Assert.Equal("Its output so far:", lines[1]);
        if (wait == Wait.AsProcess)
        {
            Assert.StartsWith("Derby: \"Scrapyard Brawl\" (DERBY_001)", lines[2], StringComparison.Ordinal);
        }

        Assert.Equal(["Its errors so far:", "(nothing)"], lines[^2..]);
    }

    [GeneratedRegex(@"\(process (\d+)\)")]
    private static partial Regex ProcessId();
}
