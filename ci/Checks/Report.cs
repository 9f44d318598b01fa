namespace Ci.Checks;

/// <summary>
/// What a verb found: each fault one line that starts <c>CI failed:</c>, names the file, project or test and says
/// what to do; and the lines that say what was checked.
/// </summary>
internal sealed class Report
{
    private readonly List<string> failures = [];
    private readonly List<string> notes = [];

    /// <summary>The faults, each a whole line.</summary>
    public IReadOnlyList<string> Failures => failures;

    /// <summary>What was checked and held, and the skips CI lets stand here, each a whole line.</summary>
    public IReadOnlyList<string> Notes => notes;

    public bool HasFailed => failures.Count > 0;

    public void Fail(string what) => failures.Add("CI failed: " + what);

    public void Note(string what) => notes.Add(what);

    /// <summary>Prints the notes, then the faults; the exit code CI takes: 1 where anything failed.</summary>
    public int Print(TextWriter output)
    {
        foreach (var line in notes.Concat(failures))
        {
            output.WriteLine(line);
        }

        return HasFailed ? 1 : 0;
    }
}
