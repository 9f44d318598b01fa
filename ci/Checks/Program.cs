namespace Ci.Checks;

/// <summary>
/// CI's checks, run by .ci/run from the repository's root between and after the passes (docs/ci.md):
/// <c>projects RESULTS SOLUTION-LISTING</c> before the first pass, <c>first RESULTS</c> after it, <c>after RESULTS</c>
/// after the later passes. Each fault is one line that starts <c>CI failed:</c>; the exit code is 1 where any was found.
/// <c>machine-kind</c> prints the runtime's identifier of this machine (linux-x64), which .ci/run compares with the
/// machine kind the pinned matches were measured on.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var repository = new Repository(Environment.CurrentDirectory);
        try
        {
            return args switch
            {
                ["projects", var results, var listing] => Projects(repository, new RunFolders(results), listing).Print(Console.Out),
                ["first", var results] => new Passes(new RunFolders(results), Machine.Here).AfterFirst().Print(Console.Out),
                ["after", var results] => new Passes(new RunFolders(results), Machine.Here).AfterAll().Print(Console.Out),
                ["machine-kind"] => MachineKind(),
                _ => Usage(),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            // What CI cannot read is no answer: it fails, saying what and where.
            Console.WriteLine($"CI failed: the checks ({string.Join(' ', args)}) could not read what CI left: {ex.GetType().Name}: {ex.Message}");
            Console.Error.WriteLine(ex);
            return 1;
        }
    }

    /// <summary>The static checks of <paramref name="repository"/>, whose solution <c>dotnet sln list</c> listed into <paramref name="listing"/>; writes the test projects found.</summary>
    public static Report Projects(Repository repository, RunFolders folders, string listing)
    {
        var solution = StaticChecks.SolutionProjects(File.ReadAllLines(listing));
        var evaluated = Evaluation.Evaluate(repository, StaticChecks.ProjectsToEvaluate(repository, solution));
        var checks = new StaticChecks(repository, solution, evaluated);
        var report = checks.Run();
        Directory.CreateDirectory(folders.Results);
        RunFolders.WriteLines(folders.TestProjects, checks.TestProjects.Select(p => (string[])[p.Path, p.Property("TargetPath"), folders.ProbeOf(p.Path)]));
        RunFolders.WriteLines(folders.Libraries, checks.Libraries.Select(p => (string[])[p.Path, p.Property("TargetPath")]));
        folders.WriteSourceTests(checks.SourceTests);
        return report;
    }

    // The runtime that runs the checks runs the tests too: its maths library is the one the pinned matches meet.
    private static int MachineKind()
    {
        Console.WriteLine(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Checks projects RESULTS SOLUTION-LISTING | first RESULTS | after RESULTS | machine-kind (from the repository's root)");
        return 2;
    }
}
