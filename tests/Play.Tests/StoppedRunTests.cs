using System.Diagnostics;
using System.Globalization;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A run a test stops (SIGSTOP) is continued however the test ends: by the test, or, when the test's process ends
/// without doing it (killed between the stop and the continue), by the watchdog whose pipe that end closes.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class StoppedRunTests
{
    // Rows: whether the test continues the run, or drops the watchdog's pipe as its own end would.
    [UnixTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoppedRunPlaysOnToItsEndWhetherOrNotTheTestContinuesIt(bool isContinuedByTheTest)
    {
        var folder = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder };
        using var run = PlayProgram.Start(environment, "--derby", "DERBY_001", "--seed", "1", "--profile", Path.Combine(folder, "p.json"));
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(run), StringComparison.Ordinal);

        var stopped = PlayProgram.Stop(run);
        WaitForState(run.Id, isStopped: true);
        if (isContinuedByTheTest)
        {
            stopped.Continue();
        }
        else
        {
            stopped.Abandon();
        }

        // The watchdog is gone either way, and the run is no longer stopped once it is.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(stopped.WatchdogId));
        Assert.False(IsStopped(run.Id), "the run is still stopped");
        var (code, output, error) = PlayProgram.Finish(run);
        Assert.True(code == 0, output + error);
        Assert.Contains("Profile: 1000 dollars before, ", output, StringComparison.Ordinal);
    }

    // A signal is delivered a moment after kill returns; the state a stop gives (T) is waited for, within the limit.
    private static void WaitForState(int id, bool isStopped)
    {
        var clock = Stopwatch.StartNew();
        while (IsStopped(id) != isStopped)
        {
            Assert.True(clock.Elapsed < PlayProgram.DefaultLimit, $"process {id} is not {(isStopped ? "stopped" : "running")}");
            Thread.Sleep(10);
        }
    }

    private static bool IsStopped(int id)
    {
        using var ps = Process.Start(new ProcessStartInfo("ps", ["-o", "stat=", "-p", id.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
        var state = ps.StandardOutput.ReadToEnd().Trim();
        ps.WaitForExit();
        Assert.True(ps.ExitCode == 0, $"no process {id}");
        return state.StartsWith('T');
    }
}
