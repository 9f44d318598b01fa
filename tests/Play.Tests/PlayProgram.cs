using System.Diagnostics;
using Platform.Content;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The player program run as a player runs it: in this process through its entry point, with what it prints
/// on standard output and standard error caught; or built, in a process of its own, on the shipped content,
/// with its environment (the user's data folder, the system's temporary folder) set by the test.
/// </summary>
internal static class PlayProgram
{
    /// <summary>Runs <see cref="Program.Main"/> in this process; gives its exit code and what it printed, each trimmed.</summary>
    public static (int Code, string Output, string Error) InProcess(params string[] args) => InProcess(HeldProfile.HoldOf, args);

    /// <summary><see cref="InProcess(string[])"/>, the profile held by <paramref name="takeHold"/> (tests act between the hold and the rest of the run).</summary>
    public static (int Code, string Output, string Error) InProcess(Func<string, Platform.Storage.FileHold?> takeHold, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (previousOutput, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Program.Run(args, takeHold), output.ToString().Trim(), error.ToString().Trim());
        }
        finally
        {
            Console.SetOut(previousOutput);
            Console.SetError(previousError);
        }
    }

    /// <summary>The user a run of <see cref="StartAs"/> is, where the tests run as root: nobody's, whose id is the same on every Linux.</summary>
    public const int OtherUser = 65534;

    // The build, copied where any user may read it: the checkout may lie in a folder that only its owner can
    // enter (a clean clone in a temporary folder of mode 700). Only this machine's native libraries are copied.
    private static readonly Lazy<string> ReadableBuild = new(() =>
    {
        var build = AppContext.BaseDirectory;
        var copy = TempFiles.NewFolder();
        foreach (var file in Directory.EnumerateFiles(build).Where(f => !f.EndsWith(".xml", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        foreach (var folder in (string[])["Content", Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier)])
        {
            var from = Path.Combine(build, folder);
            foreach (var file in Directory.Exists(from) ? Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories) : [])
            {
                var to = Path.Combine(copy, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        return copy;
    });

    /// <summary>Starts the built program with <paramref name="args"/> and the shipped content, its output read by the caller.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
        => StartBy([], typeof(PlayOptions).Assembly.Location, ContentLoader.DefaultRoot, environment, args);

    /// <summary>
    /// <see cref="Start"/> as the user <see cref="OtherUser"/>, with that user's group and no other, by way of
    /// setpriv (root only; <see cref="OtherUserTheoryAttribute"/> tells where it can be done), on a copy of the
    /// build in a folder that user may read.
    /// </summary>
    public static Process StartAs(IReadOnlyDictionary<string, string> environment, params string[] args)
        => StartBy(
            ["setpriv", $"--reuid={OtherUser}", $"--regid={OtherUser}", "--clear-groups"],
            Path.Combine(ReadableBuild.Value, Path.GetFileName(typeof(PlayOptions).Assembly.Location)),
            Path.Combine(ReadableBuild.Value, "Content"),
            environment,
            args);

    private static Process StartBy(string[] before, string program, string content, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(before.Length > 0 ? before[0] : host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] rest = before.Length > 0 ? [.. before[1..], host] : [];
        foreach (var arg in (string[])[.. rest, program, .. args, "--content", content])
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    /// <summary>
    /// How long a run of the built program may take before it is taken for hung: a whole derby match takes a few
    /// seconds and the slowest runs of the tests a minute or so, on a loaded machine more; a hung run must fail its
    /// test rather than hold the whole test run until CI gives up on it.
    /// </summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(5);

    /// <summary>Runs the built program to its end (see <see cref="Start"/>) within <see cref="DefaultLimit"/>; gives its exit code and what it printed.</summary>
    public static (int Code, string Output, string Error) AsProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
        => AsProcess(DefaultLimit, environment, args);

    /// <summary>Runs the built program to its end within <paramref name="limit"/> (see <see cref="Finish"/>).</summary>
    public static (int Code, string Output, string Error) AsProcess(TimeSpan limit, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Start(environment, args);
        return Finish(process, limit);
    }

    /// <summary>
    /// Reads the rest of what a started run prints and waits for its end, within <paramref name="limit"/>
    /// (<see cref="DefaultLimit"/> when null): gives its exit code and what it printed from here on, each trimmed.
    /// At the limit it kills the run and all it started, and throws a <see cref="TimeoutException"/> whose first
    /// line names the run and the limit, followed by what the run printed so far.
    /// </summary>
    public static (int Code, string Output, string Error) Finish(Process process, TimeSpan? limit = null)
    {
        var within = limit ?? DefaultLimit;
        var clock = Stopwatch.StartNew();
        var output = new Pump(process.StandardOutput);
        var error = new Pump(process.StandardError);

        // A run that has ended can still leave its output open, through a child it started.
        if (!process.WaitForExit(within) || !Task.WaitAll([output.Reading, error.Reading], Remaining(within, clock)))
        {
            throw Overran(process, within, output, error);
        }

        return (process.ExitCode, output.Text.Trim(), error.Text.Trim());
    }

    /// <summary>
    /// The next line a started run prints, or null at the end of its output, within <paramref name="limit"/>
    /// (<see cref="DefaultLimit"/> when null); at the limit it ends the run as <see cref="Finish"/> does.
    /// </summary>
    public static string? ReadLine(Process process, TimeSpan? limit = null)
    {
        var within = limit ?? DefaultLimit;
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(within))
        {
            // What the run printed of the line it did not finish comes with the rest of its output, once it is killed.
            throw Overran(process, within, new Pump(line), new Pump(process.StandardError));
        }

        return line.Result;
    }

    /// <summary>Stops a started run (SIGSTOP) until <see cref="StoppedRun.Continue"/>, or the end of this process, whichever comes first.</summary>
    public static StoppedRun Stop(Process process) => StoppedRun.Of(process);

    private static TimeSpan Remaining(TimeSpan limit, Stopwatch clock) => limit > clock.Elapsed ? limit - clock.Elapsed : TimeSpan.Zero;

    // Kills the run and all it started, and says which run it was, the limit it passed, and what it printed.
    private static TimeoutException Overran(Process process, TimeSpan limit, Pump output, Pump error)
    {
        var hadEnded = process.HasExited;
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or AggregateException)
        {
            // Ended meanwhile, or a part of its tree could not be killed: the line below still has to be told.
        }

        // Killed, it closes its output at once, unless the kernel holds it in a call it cannot leave.
        var ended = process.WaitForExit(TimeSpan.FromSeconds(30));
        Task.WaitAll([output.Reading, error.Reading], TimeSpan.FromSeconds(5));
        var run = string.Join(' ', process.StartInfo.ArgumentList.Select((arg, i) => i == 0 ? Path.GetFileName(arg) : Quoted(arg)));
        return new TimeoutException(
            (hadEnded ? $"The player program ended, but its output stayed open past its limit of {limit.TotalSeconds:0.###} s"
                : $"The player program ran past its limit of {limit.TotalSeconds:0.###} s and {(ended ? "was killed" : "was killed, but has not ended")}")
            + $" (process {process.Id}): {run}"
            + $"{Environment.NewLine}Its output so far:{Environment.NewLine}{SoFar(output)}"
            + $"{Environment.NewLine}Its errors so far:{Environment.NewLine}{SoFar(error)}");
    }

    private static string SoFar(Pump pump) => pump.Text.TrimEnd() is { Length: > 0 } text ? text : "(nothing)";

    private static string Quoted(string arg) => arg.Length == 0 || arg.Any(char.IsWhiteSpace) ? $"\"{arg}\"" : arg;

    // What a run prints on one stream, read as it comes, so that what came before a hang can be told.
    private sealed class Pump
    {
        private readonly System.Text.StringBuilder text = new();

        public Pump(StreamReader reader) => Reading = Task.Run(async () =>
        {
            var buffer = new char[4096];
            int count;
            while ((count = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                lock (text)
                {
                    text.Append(buffer, 0, count);
                }
            }
        });

        public Pump(Task<string?> line) => Reading = line.ContinueWith(
            done =>
            {
                lock (text)
                {
                    text.Append(done.IsCompletedSuccessfully ? done.Result : null);
                }
            },
            TaskScheduler.Default);

        public Task Reading { get; }

        public string Text
        {
            get
            {
                lock (text)
                {
                    return text.ToString();
                }
            }
        }
    }
}
