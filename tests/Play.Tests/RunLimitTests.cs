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
    // Rows: how the test waits on the run (AsProcess: all of it; Finish: the rest after its first line, read by
    // the test; ReadLine: a line that does not come), the run (a derby played in real time for minutes, or a quiet
    // timed run of days), and the limit in seconds.
    [Theory]
    [InlineData("AsProcess", "--derby DERBY_001 --realtime --seconds 600", 10)]
    [InlineData("Finish", "--derby DERBY_001 --realtime --seconds 600", 2)]
    [InlineData("ReadLine", "--frames 100000000 --realtime --quiet", 2)]
    public void ARunPastItsLimitIsKilledAndFailsNamingItsArgumentsAndTheLimit(string wait, string arguments, int seconds)
    {
        var folder = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder };
        string[] args = [.. arguments.Split(' '), "--profile", Path.Combine(folder, "p.json")];
        var limit = TimeSpan.FromSeconds(seconds);

        TimeoutException hung;
        if (wait == "AsProcess")
        {
            hung = Assert.Throws<TimeoutException>(() => PlayProgram.AsProcess(limit, environment, args));
        }
        else
        {
            using var run = PlayProgram.Start(environment, args);
            hung = wait == "Finish"
                ? Assert.Throws<TimeoutException>(() => PlayProgram.Finish(run, PlayProgram.ReadLine(run) is not null ? limit : TimeSpan.Zero))
                : Assert.Throws<TimeoutException>(() => PlayProgram.ReadLine(run, limit));
            Assert.True(run.HasExited);
        }

        var lines = hung.Message.Split(Environment.NewLine);
        var id = int.Parse(ProcessId().Match(lines[0]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(
            $"The player program ran past its limit of {seconds} s and was killed (process {id}): Play.dll {string.Join(' ', args)} --content {ContentLoader.DefaultRoot}",
            lines[0]);
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(id));

        // All it printed comes after the line; the derby's first line comes at once, long before the limit.
        Assert.Equal("Its output so far:", lines[1]);
        if (wait == "AsProcess")
        {
            Assert.StartsWith("Derby: \"Scrapyard Brawl\" (DERBY_001)", lines[2], StringComparison.Ordinal);
        }

        Assert.Equal(["Its errors so far:", "(nothing)"], lines[^2..]);
    }

    [GeneratedRegex(@"\(process (\d+)\)")]
    private static partial Regex ProcessId();
}
