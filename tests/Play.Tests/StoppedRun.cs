using System.Diagnostics;
using System.Globalization;

namespace Play.Tests;

/// <summary>
/// A started run stopped by a signal (SIGSTOP), for a test to act in the middle of it, and continued (SIGCONT)
/// however the test ends. A watchdog (a shell) reads a pipe that only this process writes: when this process
/// ends in any way, killed too, the pipe closes and the watchdog continues the run, which would otherwise stay
/// stopped for good. <see cref="Continue"/> continues it here and tells the watchdog so. Unix only.
/// </summary>
internal sealed class StoppedRun : IDisposable
{
    // A line on the pipe means there is nothing to continue; its end without one means this process is gone.
    private const string Watch = "if ! read -r word; then kill -CONT \"$1\" 2>/dev/null; fi";

    private readonly Process run;
    private readonly Process watchdog;
    private bool isOver;

    private StoppedRun(Process run, Process watchdog) => (this.run, this.watchdog, WatchdogId) = (run, watchdog, watchdog.Id);

    /// <summary>The id of the watchdog's process, which ends once the run is continued.</summary>
    public int WatchdogId { get; }

    /// <summary>Stops <paramref name="run"/>; the watchdog is in place before the signal is sent.</summary>
    public static StoppedRun Of(Process run)
    {
        var id = run.Id.ToString(CultureInfo.InvariantCulture);
        var watchdog = Process.Start(new ProcessStartInfo("sh", ["-c", Watch, "watchdog", id]) { RedirectStandardInput = true, UseShellExecute = false })!;
        var stopped = new StoppedRun(run, watchdog);
        try
        {
            Signal("STOP", id);
        }
        catch
        {
            // Not stopped: nothing for the watchdog to continue.
            stopped.isOver = true;
            stopped.End("never stopped");
            throw;
        }

        return stopped;
    }

    /// <summary>Continues the run and lets the watchdog go.</summary>
    public void Continue()
    {
        if (isOver)
        {
            return;
        }

        isOver = true;
        var isContinued = false;
        try
        {
            Signal("CONT", run.Id.ToString(CultureInfo.InvariantCulture));
            isContinued = true;
        }
        finally
        {
            // Where this process could not continue it, the watchdog tries.
            End(isContinued ? "continued" : null);
        }
    }

    /// <summary>Closes the watchdog's pipe without continuing the run, as this process's own end would.</summary>
    public void Abandon()
    {
        if (!isOver)
        {
            isOver = true;
            End(null);
        }
    }

    public void Dispose() => Continue();

    private void End(string? word)
    {
        try
        {
            if (word is not null)
            {
                watchdog.StandardInput.WriteLine(word);
            }

            watchdog.StandardInput.Close();
        }
        catch (IOException)
        {
            // The watchdog has gone already (killed with the rest of a process group, say).
        }

        if (!watchdog.WaitForExit(PlayProgram.DefaultLimit))
        {
            watchdog.Kill();
        }

        watchdog.Dispose();
    }

    private static void Signal(string signal, string id)
    {
        using var kill = Process.Start("kill", ["-" + signal, id]);
        if (!kill.WaitForExit(PlayProgram.DefaultLimit))
        {
            kill.Kill();
        }

        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill -{signal} {id} failed with exit code {kill.ExitCode}.");
    }
}
