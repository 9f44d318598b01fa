namespace Ci.Checks;

/// <summary>
/// One test run of CI, as it left its folder: the command's exit code (in the file <c>exit</c>, written by
/// .ci/run), its results files and the blame collector's files. <c>what</c> names the run and its
/// command for CI's lines.
/// </summary>
internal sealed class TestRun(string folder, string what)
{
    public string Folder { get; } = folder;

    public string What { get; } = what;

    /// <summary>The command's exit code, or null where it left none (it never ran, or was killed).</summary>
    public int? ExitCode => File.Exists(Path.Combine(Folder, "exit")) && int.TryParse(File.ReadAllText(Path.Combine(Folder, "exit")).Trim(), out var code) ? code : null;

    public IReadOnlyList<TestResult> Results => results ??= ResultsFile.InFolder(Folder);

    /// <summary>The run's test hosts that ended before their tests did.</summary>
    public IReadOnlyList<HostEnd> Ended => ended ??= HostEnds.Under(Folder);

    private IReadOnlyList<TestResult>? results;
    private IReadOnlyList<HostEnd>? ended;

    /// <summary>
    /// Reports what failed in the run: each failed test by name with its message's first line, each test that its
    /// limit per test stopped, each test host that crashed with the tests it was running, and a run that did not pass
    /// and that none of these names. Gives whether it all passed.
    /// </summary>
    public bool Check(Report report)
    {
        var before = report.Failures.Count;
        var failed = Results.Where(r => r.Failed).ToList();
        foreach (var result in failed)
        {
            report.Fail($"the test {result.Name} failed in {What}: {FirstLine(result.Message)}");
        }

        foreach (var end in Ended)
        {
            SayHowItEnded(report, end);
        }

        if (ExitCode is null)
        {
            report.Fail($"{What} left no exit code: it did not run to its end.");
            return false;
        }

        // A run that did not pass is never silent: where no line above says why, its exit code does.
        var passed = ExitCode == 0 && failed.Count == 0 && Ended.Count == 0;
        if (!passed && report.Failures.Count == before)
        {
            report.Fail($"{What} failed with exit code {ExitCode}, and its results name no failed test: its output above says why.");
        }

        return passed;
    }

    // "Ran past the limit" is said only where the limit ended the host; a host that ended by itself crashed.
    private void SayHowItEnded(Report report, HostEnd end)
    {
        var host = end.Assembly is { } assembly ? $"the test host of {Path.GetFileName(assembly)}" : "a test host";
        var running = end.Running.Count == 0 ? null : end.Running[0];
        var beside = end.Running.Count > 1 ? $" (beside it: {string.Join(", ", end.Running.Skip(1))})" : "";
        if (end.ByLimit)
        {
            for (var i = 0; i < end.Running.Count; i++)
            {
                report.Fail(i == 0
                    ? $"the test {end.Running[i]} ran past the limit per test of {Layout.HangLimit} in {What}, and the run was ended: it hangs. Give what it waits for a limit of its own that fails it."
                    : $"the test {end.Running[i]} was still running beside it when {What} was ended, and did not finish.");
            }

            if (running is null)
            {
                report.Fail($"{host} ran past the limit per test of {Layout.HangLimit} in {What} and was ended, and the blame collector names no test it was running.");
            }
        }
        else if (end.Crash is { } crash)
        {
            var code = crash.ExitCode is { } exit ? $" with exit code {exit}" : "";
            var at = running is null ? ", and the runner names no test it was running" : $" while it ran the test {running}{beside}";
            var words = crash.LastWords is { } last ? $"the host's last words were \"{last}\"" : "the host left no last words: a signal (SIGKILL, say) ends a process without any";
            report.Fail($"{host} crashed{code} in {What}{at}: the runner says \"Test host process crashed\", and {words}. The tests it had not run yet did not run: find what ended the process there (Environment.Exit, an exception on a thread of its own, a stack overflow, a signal).");
        }
        else if (running is not null)
        {
            report.Fail($"{host} ended in {What} while it ran the test {running}{beside}, and the run left no results that say why: its output above may.");
        }
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n')[0].Trim();
        return line.Length == 0 ? "(no message)" : line;
    }
}
