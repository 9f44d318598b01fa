using System.Xml.Linq;

namespace Ci.Checks.Tests;

/// <summary>
/// The folders the passes of CI leave, made up for two test projects and a support library built from
/// <see cref="MadeUpTestAssembly"/>: short results (TRX) files, the probe's error logs, the exit codes, and the
/// tests the source declares. As made, every test ran and passed in some pass; a test changes a file or two, the
/// Platform.Tests assembly (<see cref="Platform"/>), TestKit (<see cref="TestKit"/>) or adds a project that is no
/// test project (<see cref="Library"/>), to show one fault.
/// </summary>
internal sealed class MadeUpRuns : IDisposable
{
    public const string PlatformProject = "tests/Platform.Tests/Platform.Tests.csproj";
    public const string PlayProject = "tests/Play.Tests/Play.Tests.csproj";
    public const string TestKitProject = "tests/TestKit/TestKit.csproj";
    public const string Turns = "Platform.Tests.Physics.WheelTests.Turns";
    public const string PlatformSwitchCheck = "Platform.Tests.Mathematics.InstructionSetSwitchTests.TheInstructionSetsSwitchedOffAreOff";
    public const string PlaySwitchCheck = "Play.Tests.InstructionSetSwitchTests.TheInstructionSetsSwitchedOffAreOff";
    public const string Pinned = "Play.Tests.PinnedMatchTests.Plays(row: 1)";

    private static readonly XNamespace Trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    // The projects that are no test project, each with its assembly, as written; and TestKit's source.
    private readonly List<string[]> libraries;
    private string testKit = MadeUpTestAssembly.TestKitSource;

    public MadeUpRuns()
    {
        Root = Directory.CreateTempSubdirectory("ci-runs-").FullName;
        Folders = new RunFolders(Path.Combine(Root, "results"));
        Directory.CreateDirectory(Folders.Results);
        PlatformAssembly = MadeUpTestAssembly.Write(Path.Combine(Root, "platform"), "Platform.Tests", MadeUpTestAssembly.PlatformSource);
        PlayAssembly = MadeUpTestAssembly.Write(Path.Combine(Root, "play"), "Play.Tests", MadeUpTestAssembly.PlaySource);
        RunFolders.WriteLines(Folders.TestProjects, [[PlatformProject, PlatformAssembly, Folders.ProbeOf(PlatformProject)], [PlayProject, PlayAssembly, Folders.ProbeOf(PlayProject)]]);
        libraries = [[TestKitProject, MadeUpTestAssembly.WriteTestKit(Path.Combine(Root, "testkit"))]];
        RunFolders.WriteLines(Folders.Libraries, libraries);
        Sources =
        [
            new("tests/TestKit/InstructionSetSwitchCheck.cs", 8, "TestKit.InstructionSetSwitchCheck", "TheInstructionSetsSwitchedOffAreOff"),
            new("tests/Platform.Tests/Physics/WheelTests.cs", 6, "Platform.Tests.Physics.WheelTests", "Turns"),
            new("tests/Play.Tests/PinnedMatchTests.cs", 8, "Play.Tests.PinnedMatchTests", "Plays"),
            new("tests/Play.Tests/SavedFilesTests.cs", 6, "Play.Tests.SavedFilesTests", "Keep"),
        ];
        WriteSources();

        First = [Passed(PlatformAssembly, Turns), Skipped(PlatformAssembly, PlatformSwitchCheck, "No instruction set is switched off in this run."),
            Passed(PlayAssembly, Pinned), Passed(PlayAssembly, "Play.Tests.SavedFilesTests.Keep"), Skipped(PlayAssembly, PlaySwitchCheck, "No instruction set is switched off in this run.")];
        Write(Folders.First, 0, First);
        foreach (var project in (string[])[PlatformProject, PlayProject])
        {
            WriteProbe(project, 1, Layout.DiscoveryRules);
        }

        Write(Folders.Area("physics"), 0, [Passed(PlatformAssembly, Turns), Passed(PlatformAssembly, PlatformSwitchCheck)]);
        Write(Folders.Area("mathematics"), 0, [Passed(PlatformAssembly, PlatformSwitchCheck)]);
        Write(Folders.Area("pinned-matches"), 0, [Passed(PlayAssembly, Pinned), Passed(PlayAssembly, PlaySwitchCheck)]);
    }

    public string Root { get; }

    public RunFolders Folders { get; }

    public string PlatformAssembly { get; }

    public string PlayAssembly { get; }

    /// <summary>The first pass's results as written.</summary>
    public List<TestResult> First { get; }

    /// <summary>The tests the source declares, as written.</summary>
    public List<SourceTest> Sources { get; }

    /// <summary>Builds the Platform.Tests assembly again from <paramref name="source"/> (<see cref="MadeUpTestAssembly.Wheel"/>), against TestKit as it is.</summary>
    public void Platform(string source) => MadeUpTestAssembly.Write(Path.GetDirectoryName(PlatformAssembly)!, "Platform.Tests", source, testKit);

    /// <summary>Builds the support library again from <paramref name="source"/>; a test assembly built after it is built against it.</summary>
    public void TestKit(string source)
    {
        testKit = source;
        MadeUpTestAssembly.WriteTestKit(Path.Combine(Root, "testkit"), source);
    }

    /// <summary>Adds <paramref name="project"/>, a project that is no test project, its assembly <paramref name="name"/>.dll built from <paramref name="source"/>.</summary>
    public void Library(string project, string name, string source)
    {
        libraries.Add([project, MadeUpTestAssembly.Write(Path.Combine(Root, name), name, source)]);
        RunFolders.WriteLines(Folders.Libraries, libraries);
    }

    /// <summary>Writes the tests the source declares again, with <paramref name="more"/>.</summary>
    public void WriteSources(params SourceTest[] more)
    {
        Sources.AddRange(more);
        Folders.WriteSourceTests(Sources);
    }

    public static TestResult Passed(string assembly, string name) => Result("Passed", assembly, name, "");

    public static TestResult Skipped(string assembly, string name, string reason) => Result("NotExecuted", assembly, name, reason);

    public static TestResult Failed(string assembly, string name, string message) => Result("Failed", assembly, name, message);

    private static TestResult Result(string outcome, string assembly, string name, string message)
    {
        var method = name.Split('(')[0];
        var dot = method.LastIndexOf('.');
        return new TestResult(outcome, name, method[..dot], method[(dot + 1)..], assembly, message);
    }

    /// <summary>Writes a run's folder: a results file with <paramref name="results"/> and the exit code.</summary>
    public static void Write(string folder, int exitCode, IEnumerable<TestResult> results)
    {
        Directory.CreateDirectory(folder);
        var list = results.ToList();
        var ids = list.Select(_ => Guid.NewGuid().ToString()).ToList();
        new XDocument(new XElement(Trx + "TestRun",
            new XElement(Trx + "Results", list.Select((r, i) => new XElement(Trx + "UnitTestResult",
                new XAttribute("testId", ids[i]), new XAttribute("testName", r.Name), new XAttribute("outcome", r.Outcome),
                r.Message.Length == 0 ? null : new XElement(Trx + "Output", new XElement(Trx + "ErrorInfo", new XElement(Trx + "Message", r.Message)))))),
            new XElement(Trx + "TestDefinitions", list.Select((r, i) => new XElement(Trx + "UnitTest", new XAttribute("id", ids[i]), new XAttribute("name", r.Name),
                new XElement(Trx + "TestMethod", new XAttribute("codeBase", r.Assembly), new XAttribute("className", r.ClassName), new XAttribute("name", r.Method)))))))
            .Save(Path.Combine(folder, "run.trx"));
        File.WriteAllText(Path.Combine(folder, "exit"), exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the first pass's results again, with <paramref name="more"/>.</summary>
    public void WriteFirst(int exitCode, params TestResult[] more)
    {
        First.AddRange(more);
        Write(Folders.First, exitCode, First);
    }

    /// <summary>The runner's words where it aborted a run because its test host ended by itself, before its tests did.</summary>
    public const string Crashed = "The active test run was aborted. Reason: Test host process crashed";

    /// <summary>The blame collector's words where the limit per test ended a run's test host.</summary>
    public const string ByLimit = "Data collector 'Blame' message: The specified inactivity time of 10 minutes has elapsed. Collecting hang dumps from testhost and its child processes.";

    /// <summary>
    /// Writes what the runner leaves of a run whose test host of <paramref name="assembly"/> ended before its tests
    /// did: a results file with the run's <paramref name="messages"/> and no results (the host took them with it),
    /// naming the blame collector's sequence file of the tests it started, the last ones not completed.
    /// </summary>
    public static void WriteHostEnd(string folder, string assembly, string[] messages, string[] completed, string[] running)
    {
        var sequence = WriteSequence(folder, assembly, completed, running);
        new XDocument(new XElement(Trx + "TestRun",
            new XElement(Trx + "ResultSummary", new XAttribute("outcome", "Failed"),
                new XElement(Trx + "RunInfos", messages.Select(m => new XElement(Trx + "RunInfo", new XAttribute("outcome", m.StartsWith("Data collector", StringComparison.Ordinal) ? "Warning" : "Error"), new XElement(Trx + "Text", m)))),
                new XElement(Trx + "CollectorDataEntries", new XElement(Trx + "Collector", new XAttribute("uri", "datacollector://microsoft/TestPlatform/Extensions/Blame/v1"),
                    new XElement(Trx + "UriAttachments", new XElement(Trx + "UriAttachment", new XElement(Trx + "A", new XAttribute("href", "vm/" + Path.GetFileName(sequence))))))))))
            .Save(Path.Combine(folder, "ended.trx"));
    }

    /// <summary>Writes the blame collector's sequence file of a run, with the tests it started, the last ones not completed; gives its path.</summary>
    public static string WriteSequence(string folder, string assembly, string[] completed, string[] running)
    {
        var blame = Path.Combine(folder, Guid.NewGuid().ToString());
        Directory.CreateDirectory(blame);
        var path = Path.Combine(blame, $"Sequence_{Guid.NewGuid():N}.xml");
        new XDocument(new XElement("TestSequence",
            completed.Select(n => Test(n, "True")), running.Select(n => Test(n, "False"))))
            .Save(path);
        return path;

        XElement Test(string name, string done) => new("Test", new XAttribute("Name", name), new XAttribute("DisplayName", name), new XAttribute("Source", assembly), new XAttribute("Completed", done));
    }

    /// <summary>Writes the probe's build of <paramref name="project"/>: its exit code and an error log with <paramref name="rules"/> as errors in the probe's file.</summary>
    public void WriteProbe(string project, int exitCode, IEnumerable<string> rules, string level = "error")
    {
        var folder = Folders.ProbeOf(project);
        Directory.CreateDirectory(folder);
        var results = string.Join(",", rules.Select(rule =>
            "{\"ruleId\":\"" + rule + "\",\"level\":\"" + level + "\",\"message\":{\"text\":\"broken\"},"
            + "\"locations\":[{\"physicalLocation\":{\"artifactLocation\":{\"uri\":\"file:///repo/obj/ci-probe.x/Probe.cs\"}}}]}"));
        File.WriteAllText(Path.Combine(folder, "probe.sarif"), "{\"version\":\"2.1.0\",\"runs\":[{\"results\":[" + results + "]}]}");
        File.WriteAllText(Path.Combine(folder, "exit"), exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
