using System.Diagnostics;

namespace TestKit;

/// <summary>A command of the system that a test runs to set its scene up (mknod, mount, chown), within a limit, so that none can hang the run.</summary>
public static class SystemCommand
{
    // A command that does not end in this long is stuck (a mount on a hung file system, say).
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    /// <summary>Runs <paramref name="command"/> with <paramref name="args"/> and gives what it printed on standard output.</summary>
    /// <exception cref="InvalidOperationException">It failed, saying why on standard error, or did not end within a minute and was killed.</exception>
    /// <exception cref="System.ComponentModel.Win32Exception">The command cannot be started.</exception>
    public static string Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{command} {string.Join(' ', args)} did not end within {Limit.TotalSeconds} s, and was killed.");
        }

        Task.WaitAll(error, output);
        return process.ExitCode == 0
            ? output.Result
            : throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed: {error.Result.Trim()}");
    }
}
