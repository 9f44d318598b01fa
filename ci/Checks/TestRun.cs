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

    private IReadOnlyList<TestResult>? results;

    /// <summary>
    /// Reports what failed in the run: each failed test by name with its message's first line, each test that its
    /// limit per test stopped, and a run that did not pass and that neither names. Gives whether it all passed.
    /// </summary>
    public bool Check(Report report)
    {
        var before = report.Failures.Count;
        var failed = Results.Where(r => r.Failed).ToList();
        foreach (var result in failed)
        {
            report.Fail($"the test {result.Name} failed in {What}: {FirstLine(result.Message)}");
        }

        var hung = Hangs.Under(Folder);
        for (var i = 0; i < hung.Count; i++)
        {
            report.Fail(i == 0
                ? $"the test {hung[i]} ran past the limit per test of {Layout.HangLimit} in {What}, and the run was ended: it hangs. Give what it waits for a limit of its own that fails it."
                : $"the test {hung[i]} was still running beside it when {What} was ended, and did not finish.");
        }

        if (ExitCode is null)
        {
            report.Fail($"{What} left no exit code: it did not run to its end.");
            return false;
        }

        // A run that did not pass is never silent: where no line above says why, its exit code does.
        var passed = ExitCode == 0 && failed.Count == 0 && hung.Count == 0;
        if (!passed && report.Failures.Count == before)
        {
            report.Fail($"{What} failed with exit code {ExitCode}, and its results name no failed test: its output above says why.");
        }

        return passed;
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n')[0].Trim();
        return line.Length == 0 ? "(no message)" : line;
    }
}
