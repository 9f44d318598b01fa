namespace Ci.Checks;

/// <summary>
/// Where .ci/run and the checks leave what the passes gave, under CI's results folder: the test projects, the other
/// projects and tests found before the first pass, each run's folder (its results files and its exit code), the
/// plan of the later passes.
/// </summary>
internal sealed class RunFolders(string results)
{
    public string Results { get; } = Path.GetFullPath(results);

    /// <summary>The test projects, a line each: the project, its assembly (TargetPath), the folder of its probe's build, tab-separated.</summary>
    public string TestProjects => Path.Combine(Results, "test-projects.tsv");

    /// <summary>The projects that are no test project (the support libraries among them), a line each: the project, its assembly (TargetPath).</summary>
    public string Libraries => Path.Combine(Results, "libraries.tsv");

    /// <summary>The tests the C# files declare, a line each: the file, the line, the class, the method.</summary>
    public string SourceTests => Path.Combine(Results, "source-tests.tsv");

    /// <summary>The areas' runs, a line each: the run's folder, the project, the filter.</summary>
    public string AreaPlan => Path.Combine(Results, "areas.tsv");

    /// <summary>The runs as another user, a line each: the run's folder, the assembly, the filter.</summary>
    public string OtherUserPlan => Path.Combine(Results, "other-user.tsv");

    public string First => Path.Combine(Results, "first");

    public string Area(string name) => Path.Combine(Results, "area-" + name);

    public string OtherUser(string project) => Path.Combine(Results, "other-user-" + Key(project));

    public string ProbeOf(string project) => Path.Combine(Results, "probe-" + Key(project));

    /// <summary>The test projects found before the first pass, each with its assembly.</summary>
    public IReadOnlyList<(string Project, string Assembly)> ReadTestProjects() => Read(TestProjects).Select(p => (p[0], p[1])).ToList();

    /// <summary>The projects found before the first pass that are no test project, each with its assembly.</summary>
    public IReadOnlyList<(string Project, string Assembly)> ReadLibraries() => Read(Libraries).Select(p => (p[0], p[1])).ToList();

    /// <summary>The tests the C# files declare, as found before the first pass.</summary>
    public IReadOnlyList<SourceTest> ReadSourceTests()
        => Read(SourceTests).Select(p => new SourceTest(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), p[2], p[3])).ToList();

    public void WriteSourceTests(IEnumerable<SourceTest> tests)
        => WriteLines(SourceTests, tests.Select(t => (string[])[t.File, t.Line.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Type, t.Method]));

    private static IEnumerable<string[]> Read(string path) => File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => l.Split('\t'));

    public static string Key(string project) => Path.GetFileNameWithoutExtension(project) + "-" + (uint)StableHash(project);

    private static int StableHash(string text) => text.Aggregate(17, (hash, c) => unchecked((hash * 31) + c));

    public static void WriteLines(string path, IEnumerable<IEnumerable<string>> rows)
        => File.WriteAllLines(path, rows.Select(row => string.Join('\t', row)));
}
