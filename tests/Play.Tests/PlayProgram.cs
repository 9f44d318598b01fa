using System.Diagnostics;
using Platform.Content;

namespace Play.Tests;

/// <summary>
/// The player program run as a player runs it: in this process through its entry point, with what it prints
/// on standard output and standard error caught; or built, in a process of its own, on the shipped content,
/// with its environment (the user's data folder, the system's temporary folder) set by the test.
/// </summary>
internal static class PlayProgram
{
    /// <summary>Runs <see cref="Program.Main"/> in this process; gives its exit code and what it printed, each trimmed.</summary>
    public static (int Code, string Output, string Error) InProcess(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (previousOutput, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Program.Main(args), output.ToString().Trim(), error.ToString().Trim());
        }
        finally
        {
            Console.SetOut(previousOutput);
            Console.SetError(previousError);
        }
    }

    /// <summary>Starts the built program with <paramref name="args"/> and the shipped content, its output read by the caller.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])[typeof(PlayOptions).Assembly.Location, .. args, "--content", ContentLoader.DefaultRoot])
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    /// <summary>Runs the built program to its end (see <see cref="Start"/>); gives its exit code and what it printed.</summary>
    public static (int Code, string Output, string Error) AsProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Start(environment, args);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Trim(), error.Result.Trim());
    }
}
