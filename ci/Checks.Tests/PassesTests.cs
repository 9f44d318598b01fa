/*
 * Holds the checks that follow CI's passes to the exact words they must say, against result
 * folders that MadeUpRuns writes to disk. Two static tables carry the cases: a row of Faults
 * changes one thing and gives the line that must follow, and a row of Passing changes something
 * that must stay free of faults. A theory takes a row's name, makes a fresh MadeUpRuns, applies
 * the row's change, and only then lets CiSays read the folders. CiSays asks about the first pass,
 * and about all the passes only if the first shows no fault. One test stands apart from the tables
 * and compares the plans written after the first pass, which say what the later passes are to run.
 */
using static Ci.Checks.Tests.MadeUpRuns;

namespace Ci.Checks.Tests;

/// <summary>
/// What the checks after the passes say of what the passes left (made-up results, test assemblies and error logs of
/// two test projects): each way a test goes unrun, unpassed or hung gives its line naming the test; the runs as made,
/// and the ways that look alike but leave no test unpassed, pass.
/// </summary>
public sealed class PassesTests
{
    /// <summary>
    /// The machine on which the runs as made pass with nothing left over. EveryTestPassedInSomePass
    /// compares with this field, and expects the note on tests that skip here from the rows with
    /// another machine.
    /// </summary>
    private static readonly Machine Root = new(IsRoot: true, MustRunPinnedMatches: true);
    /// <summary>
    /// Differs from Root in one flag, which turns two verdicts round: a skipped root-only theory is
    /// accepted here, while a skipped [NotPrivilegedFact] test is a fault, as no run as another
    /// user follows.
    /// </summary>
    private static readonly Machine NotRoot = new(IsRoot: false, MustRunPinnedMatches: true);
    /// <summary>
    /// Lifts the demand on the pinned matches alone, so the same skip of Pinned that is a fault on
    /// Root passes here.
    /// </summary>
    private static readonly Machine ElsewhereAsRoot = new(IsRoot: true, MustRunPinnedMatches: false);

    /// <summary>
    /// Must be the full name of the method its row compiles into WheelTests: the result and the
    /// compiled test are matched by name.
    /// </summary>
    private const string Skipped_ = "Platform.Tests.Physics.WheelTests.Skipped";
    private const string Unprivileged = "Platform.Tests.Physics.WheelTests.Unprivileged";
    /// <summary>
    /// A theory's result is named with its arguments. MadeUpRuns cuts the name at the bracket and
    /// then at the last dot, which gives the class Platform.Tests.Physics.WheelTests and the method
    /// Fills.
    /// </summary>
    private const string Fills = "Platform.Tests.Physics.WheelTests.Fills(row: 1)";
    /// <summary>
    /// The skip reason put into the made-up results. The expected lines quote it back, so both
    /// sides take it from here.
    /// </summary>
    private const string AsRoot = "File permissions do not bind a privileged process.";
    /// <summary>
    /// The words that set a hang apart from a crash. EachFaultFailsCiWithALineNamingIt looks for
    /// them in the expected line and in what CI said, so they must stay a part of the checks' own
    /// wording.
    /// </summary>
    private const string PastTheLimit = "ran past the limit per test";
    /// <summary>
    /// Waits and Later stand only in the blame collector's sequence files, as tests started and not
    /// completed; no assembly holds them. Waits is written first, and the lines name it as the
    /// running test, with Later at most beside it.
    /// </summary>
    private const string Waits = "Platform.Tests.Physics.WheelTests.Waits";
    private const string Later = "Platform.Tests.Physics.WheelTests.Later";

    // What TestKit's framework has a host that exits before its tests have all run say on its standard error.
    private const string EarlyExit = "The test host is exiting with exit code 0 before the tests of its assembly have all run.";

    // The tests the rows add to the made-up WheelTests.
    private const string UnprivilegedTest = "[Platform.Tests.Preferences.NotPrivilegedFact] public void Unprivileged() { }";
    /// <summary>
    /// The attribute is in the namespace Play.Tests but is compiled into the Platform.Tests
    /// assembly, where PlatformSource declares it. It sets no Skip itself, so a skip of this test
    /// comes from the made-up result alone, and InlineData(1) is the row that Fills names.
    /// </summary>
    private const string FillsTest = "[Play.Tests.SmallFileSystemTheory] [InlineData(1)] public void Fills(int row) { }";

    // An abstract class's test, in a namespace no area runs again.
    private const string AbstractTest = "public abstract class StoreTests\n{\n    [Fact]\n    public void Keeps() { }\n}";
    /// <summary>
    /// Class and method must match AbstractTest once it is placed in Platform.Tests.Storage. No
    /// such source file is written: path and line serve only to be quoted, as StoreTests.cs:6 in
    /// the expected line.
    /// </summary>
    private static readonly SourceTest AbstractSource = new("tests/Platform.Tests/Storage/StoreTests.cs", 6, "Platform.Tests.Storage.StoreTests", "Keeps");

    // A concrete test class written beside a TestKit helper, in the support library itself.
    private const string TestKitTest = MadeUpTestAssembly.TestKitSource + "\n\nnamespace TestKit\n{\n    public class TheoryRowsTests\n    {\n        [Xunit.Fact]\n        public void KeepsEachLabelTwice() { }\n    }\n}\n";
    /// <summary>
    /// What the source declares of TestKitTest, not to be taken for the constant of the same name
    /// in MadeUpTestAssembly, which is the library's C# text. The two go together: a row that
    /// builds TestKitTest also lists this.
    /// </summary>
    private static readonly SourceTest TestKitSource = new("tests/TestKit/TheoryRowsTests.cs", 9, "TestKit.TheoryRowsTests", "KeepsEachLabelTwice");

    /// <summary>
    /// Each row's Line is the start of a failure and not the whole of it, so a row may leave out a
    /// tail that does not matter to it. The names must differ: with this way of filling a
    /// dictionary, a second row of the same name replaces the first without an error, and a case is
    /// lost.
    /// </summary>
    private static readonly Dictionary<string, (Action<MadeUpRuns> Change, Machine Machine, string Line)> Faults = new()
    {
        // The first pass: what failed or hung, by name; a project that ran none.
        ["a failing test"] = (r => r.WriteFirst(1, Failed(r.PlatformAssembly, "Platform.Tests.Physics.WheelTests.Brakes", "Assert.True() Failure\nmore")), Root,
            "CI failed: the test Platform.Tests.Physics.WheelTests.Brakes failed in the first pass (dotnet test): Assert.True() Failure"),
        ["a test that hangs"] = (r => { r.WriteFirst(1); WriteHostEnd(r.Folders.First, r.PlatformAssembly, [Crashed, ByLimit], [Turns], [Waits, Later]); }, Root,
            $"CI failed: the test {Waits} ran past the limit per test of 10 minutes in the first pass (dotnet test), and the run was ended: it hangs."),
        ["a test host that crashes"] = (r => { r.WriteFirst(1); WriteHostEnd(r.Folders.First, r.PlatformAssembly, [$"{Crashed} : a test's own words on standard error\n{EarlyExit}"], [Turns], [Waits, Later]); }, Root,
            $"CI failed: the test host of Platform.Tests.dll crashed with exit code 0 in the first pass (dotnet test) while it ran the test {Waits} (beside it: {Later}): the runner says \"Test host process crashed\", and the host's last words were \"{EarlyExit}\"."),
        ["a test host that crashes with no test named"] = (r => { r.WriteFirst(1); WriteHostEnd(r.Folders.First, r.PlatformAssembly, [Crashed + " : Stack overflow.\n   at Platform.Tests.Physics.WheelTests.Spins()"], [], []); }, Root,
            "CI failed: a test host crashed in the first pass (dotnet test), and the runner names no test it was running: the runner says \"Test host process crashed\", and the host's last words were \"Stack overflow.\"."),
        ["a test host killed by a signal"] = (r => { r.WriteFirst(1); WriteHostEnd(r.Folders.First, r.PlatformAssembly, [$"{Crashed} : a test's own words on standard error"], [Turns], [Waits]); }, Root,
            $"CI failed: the test host of Platform.Tests.dll crashed in the first pass (dotnet test) while it ran the test {Waits}: the runner says \"Test host process crashed\", and the host left no last words"),
        ["a test host that ended with no results that say why"] = (r => { r.WriteFirst(1); WriteSequence(r.Folders.First, r.PlatformAssembly, [Turns], [Waits]); }, Root,
            $"CI failed: the test host of Platform.Tests.dll ended in the first pass (dotnet test) while it ran the test {Waits}, and the run left no results that say why"),
        ["a failed command that names no test"] = (r => r.WriteFirst(1), Root, "CI failed: the first pass (dotnet test) failed with exit code 1, and its results name no failed test"),
        ["a test project whose runner was killed"] = (r => { r.First.RemoveAll(t => t.Assembly == r.PlayAssembly); r.WriteFirst(1); }, Root,
            $"CI failed: the test project {PlayProject} left no results in the first pass (dotnet test): its run ended before the runner wrote them"),
        ["a test project that ran no test"] = (r => { r.First.RemoveAll(t => t.Assembly == r.PlayAssembly); r.WriteFirst(0); }, Root,
            $"CI failed: the test project {PlayProject} passed no test in the first pass"),

        // Every test the source holds in some pass's results.
        ["a test the results lack (a filter however set)"] = (r => r.Platform(MadeUpTestAssembly.Wheel("[Fact] public void Hidden() { }")), Root,
            "CI failed: the test Platform.Tests.Physics.WheelTests.Hidden is in no pass's results: the runner did not find it, or a filter or setting hid it."),
        ["an abstract class's test that no class derives from"] = (r => { r.Platform(MadeUpTestAssembly.Platform("Platform.Tests.Storage", AbstractTest)); r.WriteSources(AbstractSource); }, Root,
            "CI failed: the test Platform.Tests.Storage.StoreTests.Keeps (tests/Platform.Tests/Storage/StoreTests.cs:6) is in the abstract class Platform.Tests.Storage.StoreTests, and no concrete class of a test project derives from it: no pass runs it."),
        ["a test attribute whose own discoverer gives no case"] = (r => r.Platform(MadeUpTestAssembly.Platform("Platform.Tests.Storage",
                "[Xunit.Sdk.XunitTestCaseDiscoverer(\"Platform.Tests.Storage.NoCases\", \"Platform.Tests\")]\npublic sealed class QuietFactAttribute : FactAttribute { }\n\npublic sealed class QuietTests\n{\n    [QuietFact]\n    public void Quiet() { }\n}")), Root,
            "CI failed: the test Platform.Tests.Storage.QuietTests.Quiet is in no pass's results: its attribute Platform.Tests.Storage.QuietFactAttribute has the project's own discoverer, Platform.Tests.Storage.NoCases (Platform.Tests), which gave it no test case."),
        ["a test in a concrete class of the support library"] = (r => { r.TestKit(TestKitTest); r.WriteSources(TestKitSource); }, Root,
            $"CI failed: the test TestKit.TheoryRowsTests.KeepsEachLabelTwice (tests/TestKit/TheoryRowsTests.cs:9) is in the class TestKit.TheoryRowsTests of {TestKitProject}, which is a support library (Layout.SupportLibraries, ci/Checks/Layout.cs): no pass runs that project's tests, and no concrete class of a test project derives from TestKit.TheoryRowsTests."),
        ["a test in a concrete class of a project that is no test project"] = (r => r.Library("src/Tools/Tools.csproj", "Tools", "namespace Tools;\n\npublic sealed class ToolTests\n{\n    [Xunit.Fact]\n    public void Runs() { }\n}\n"), Root,
            "CI failed: the test Tools.ToolTests.Runs is in the class Tools.ToolTests of src/Tools/Tools.csproj, which is no test project: no pass runs that project's tests"),
        ["a test of the source that no build compiled"] = (r => r.WriteSources(new SourceTest("tests/Platform.Tests/Physics/WheelTests.cs", 12, "Platform.Tests.Physics.WheelTests", "Brakes")), Root,
            "CI failed: the test Platform.Tests.Physics.WheelTests.Brakes (tests/Platform.Tests/Physics/WheelTests.cs:12) is in no built test assembly"),

        // Skips that no pass runs.
        ["[Fact(Skip = …)]"] = (r => { r.Platform(MadeUpTestAssembly.Wheel("[Fact(Skip = \"not now\")] public void Skipped() { }")); r.WriteFirst(0, Skipped(r.PlatformAssembly, Skipped_, "not now")); }, Root,
            $"CI failed: the test {Skipped_} was skipped in the first pass (not now), and no pass of CI runs it"),
        ["a FactAttribute subclass that sets Skip"] = (r => { r.Platform(MadeUpTestAssembly.Wheel("[NotNowFact] public void SkippedBySubclass() { }")); r.WriteFirst(0, Skipped(r.PlatformAssembly, "Platform.Tests.Physics.WheelTests.SkippedBySubclass", "not now")); }, Root,
            "CI failed: the test Platform.Tests.Physics.WheelTests.SkippedBySubclass was skipped in the first pass (not now), and no pass of CI runs it"),
        ["[NotPrivilegedFact] skipped where CI is not root"] = (r => { r.Platform(MadeUpTestAssembly.Wheel(UnprivilegedTest)); r.WriteFirst(0, Skipped(r.PlatformAssembly, Unprivileged, AsRoot)); }, NotRoot,
            $"CI failed: the test {Unprivileged} was skipped in the first pass ({AsRoot}), and no pass of CI runs it"),
        ["[NotPrivilegedFact] failing as another user"] = (r => OtherUser(r, Failed(r.PlatformAssembly, Unprivileged, "Assert.Throws() Failure")), Root,
            $"CI failed: the test {Unprivileged} failed in the run as another user"),
        ["[NotPrivilegedFact] not run as another user"] = (r => OtherUser(r), Root,
            $"CI failed: the test {Unprivileged} was skipped in the first pass ({AsRoot}), and the run as another user, which must run it, did not."),
        ["[NotPrivilegedFact] skipped again as another user"] = (r => OtherUser(r, Skipped(r.PlatformAssembly, Unprivileged, AsRoot)), Root,
            $"CI failed: the test {Unprivileged} was skipped in the first pass and again in the run as another user, which must run it: {AsRoot}"),
        ["a root-only theory skipped as root"] = (r => { r.Platform(MadeUpTestAssembly.Wheel(FillsTest)); r.WriteFirst(0, Skipped(r.PlatformAssembly, Fills, "No small file system to fill can be made here: mount failed.")); }, Root,
            $"CI failed: the test {Fills} was skipped in the first pass (No small file system to fill can be made here: mount failed.), and no pass of CI runs it"),
        ["a root-only theory that sets Skip itself, where CI is not root"] = (r =>
            {
                // The Skip written on the attribute is what makes this a fault. The same theory
                // without it, skipped on the same machine, is a passing row below, since there the
                // machine is the cause.
                r.Platform(MadeUpTestAssembly.Wheel("[Play.Tests.SmallFileSystemTheory(Skip = \"not now\")] [InlineData(1)] public void FillsNotNow(int row) { }"));
                // Compiled and reported names differ by the arguments: the method is FillsNotNow,
                // and the result of its one row is FillsNotNow(row: 1), which is what the line
                // must name.
                r.WriteFirst(0, Skipped(r.PlatformAssembly, "Platform.Tests.Physics.WheelTests.FillsNotNow(row: 1)", "not now"));
            }, NotRoot,
            "CI failed: the test Platform.Tests.Physics.WheelTests.FillsNotNow(row: 1) was skipped in the first pass (not now), and no pass of CI runs it"),
        ["a pinned match skipped where it must run"] = (r => { r.First.RemoveAll(t => t.Name == Pinned); r.WriteFirst(0, Skipped(r.PlayAssembly, Pinned, "other last bits")); }, Root,
            $"CI failed: the test {Pinned} was skipped in the first pass (other last bits), and no pass of CI runs it"),
        ["a switch check no area ran"] = (r => Write(r.Folders.Area("mathematics"), 0, [Passed(r.PlatformAssembly, Turns)]), Root,
            "CI failed: the mathematics area's run with instruction sets switched off did not prove its switches"),

        // The areas, the probe.
        ["an area's run that passed fewer tests"] = (r => Write(r.Folders.Area("physics"), 0, [Passed(r.PlatformAssembly, PlatformSwitchCheck)]), Root,
            "CI failed: the physics area's run with instruction sets switched off (FullyQualifiedName~Platform.Tests.Physics.) did not pass the 1 tests the first pass passed in Platform.Tests.Physics, and those only: missing 1, others 0 (not run again: Platform.Tests.Physics.WheelTests.Turns)."),
        ["an area's run that passed other tests"] = (r => Write(r.Folders.Area("pinned-matches"), 0, [Passed(r.PlayAssembly, PlaySwitchCheck), Passed(r.PlayAssembly, Pinned), Passed(r.PlayAssembly, "Play.Tests.SavedFilesTests.Keep")]), Root,
            "CI failed: the pinned-matches area's run with instruction sets switched off (FullyQualifiedName~Play.Tests.PinnedMatchTests.) did not pass the 1 tests the first pass passed in Play.Tests.PinnedMatchTests, and those only: missing 0, others 1 (not in the area: Play.Tests.SavedFilesTests.Keep)."),
        ["an area's run that passed a row once that the first pass passed twice"] = (r => { r.WriteFirst(0, Passed(r.PlatformAssembly, Turns)); }, Root,
            "CI failed: the physics area's run with instruction sets switched off (FullyQualifiedName~Platform.Tests.Physics.) did not pass the 2 tests the first pass passed in Platform.Tests.Physics, and those only: missing 1, others 0"),
        ["an area's run that hangs"] = (r => { Write(r.Folders.Area("physics"), 1, [Passed(r.PlatformAssembly, PlatformSwitchCheck)]); WriteHostEnd(r.Folders.Area("physics"), r.PlatformAssembly, [Crashed, ByLimit], [], [Turns]); }, Root,
            $"CI failed: the test {Turns} ran past the limit per test of 10 minutes in the physics area's run"),
        ["an area's run that never ended"] = (r => File.Delete(Path.Combine(r.Folders.Area("physics"), "exit")), Root,
            "CI failed: the physics area's run with instruction sets switched off left no exit code"),
        ["a probe's build that passed"] = (r => r.WriteProbe(PlayProject, 0, []), Root,
            $"CI failed: the build of {PlayProject} passed with a file that breaks the xUnit rules that keep tests discoverable"),
        ["a probe's build where a rule only warns"] = (r => { r.WriteProbe(PlayProject, 1, Layout.DiscoveryRules.Where(rule => rule != "xUnit1013")); }, Root,
            $"CI failed: the build of {PlayProject} reported no error where a file breaks xUnit1013"),
        ["a probe's build with no error log"] = (r => File.Delete(Path.Combine(r.Folders.ProbeOf(PlatformProject), "probe.sarif")), Root,
            $"CI failed: the probe's build of {PlatformProject} wrote no error log"),
    };

    // What leaves every test passed in some pass, on the machine of each row; a row whose machine is not root or
    // not the pinned matches' kind also shows the note that names what no pass here can run.
    private static readonly Dictionary<string, (Action<MadeUpRuns> Arrange, Machine Machine)> Passing = new()
    {
        ["the runs as made"] = (_ => { }, Root),
        ["[NotPrivilegedFact] passed as another user"] = (r => OtherUser(r, Passed(r.PlatformAssembly, Unprivileged)), Root),
        ["a root-only theory skipped where CI is not root"] = (r =>
            {
                // The test has to be in the assembly before the checks run, because the attribute
                // that excuses the skip is read from there; the results file gives only a name and
                // a reason.
                r.Platform(MadeUpTestAssembly.Wheel(FillsTest));
                r.WriteFirst(0, Skipped(r.PlatformAssembly, Fills, "No small file system to fill can be made here: only root mounts one."));
            }, NotRoot),
        ["the pinned matches skipped where CI does not say they must run"] = (r =>
            {
                // WriteFirst adds to the results already held, so the passed one has to go first.
                // Otherwise the first pass would show the pinned match both passed and skipped,
                // and the row would prove nothing.
                r.First.RemoveAll(t => t.Name == Pinned);
                r.WriteFirst(0, Skipped(r.PlayAssembly, Pinned, "other last bits"));
                // Replaces the area's results made by the constructor, in which Pinned passed. An
                // area must pass just what the first pass passed in it, which is now nothing, so a
                // pass left here would count as one too many. The switch check stays passed, as
                // the area must still prove its switches.
                Write(r.Folders.Area("pinned-matches"), 0, [Passed(r.PlayAssembly, PlaySwitchCheck), Skipped(r.PlayAssembly, Pinned, "other last bits")]);
            }, ElsewhereAsRoot),
        ["a support library's concrete class run through a test project's class that derives from it"] = (r =>
            {
                // Has to come before the call to Platform, which compiles against TestKit as it is
                // at that moment. The other way round, RowsTests would have no base class to
                // derive from and the compilation would throw.
                r.TestKit(TestKitTest);
                r.WriteSources(TestKitSource);
                // RowsTests has no member of its own; it inherits the test. This class and its
                // result are all that part this row from the fault of a concrete class in the
                // support library.
                r.Platform(MadeUpTestAssembly.Platform("Platform.Tests.Storage", "public sealed class RowsTests : TestKit.TheoryRowsTests { }"));
                // The result bears the name of the derived class, while the source lists the test
                // under TestKit.TheoryRowsTests. The checks must join the two through the
                // inheritance they read from the assemblies.
                r.WriteFirst(0, Passed(r.PlatformAssembly, "Platform.Tests.Storage.RowsTests.KeepsEachLabelTwice"));
            }, Root),
        ["an abstract class's test run through a concrete class that derives from it"] = (r =>
            {
                // The fault row builds AbstractTest alone; here DiskStoreTests makes it runnable.
                r.Platform(MadeUpTestAssembly.Platform("Platform.Tests.Storage", AbstractTest + "\n\npublic sealed class DiskStoreTests : StoreTests { }"));
                r.WriteSources(AbstractSource);
                // Reported as DiskStoreTests.Keeps though declared as StoreTests.Keeps: a pass of
                // the derived class has to count for the abstract one.
                r.WriteFirst(0, Passed(r.PlatformAssembly, "Platform.Tests.Storage.DiskStoreTests.Keeps"));
            }, Root),
    };

    /// <summary>
    /// Only the names go to xUnit, as strings it can show and tell apart as cases; the rows
    /// themselves hold delegates. The theory looks its row up again by name.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    public static TheoryData<string> PassingNames => [.. Passing.Keys];

    /// <summary>
    /// One failure that starts with the row's line is enough, so a change may bring other lines
    /// with it. The words on the limit per test are held more strictly: they must appear just where
    /// the row expects them.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultNames))]
    public void EachFaultFailsCiWithALineNamingIt(string fault)
    {
        // A folder of its own for each case, removed even when an assertion throws. The tables are
        // static and shared, so a row must change only the runs it is handed.
        using var runs = new MadeUpRuns();
        var (change, machine, line) = Faults[fault];
        change(runs);

        var said = CiSays(runs, machine);

        // The message repeats all that CI said, since a bare false would not show whether the line
        // is missing or only worded otherwise.
        Assert.True(said.Failures.Any(f => f.StartsWith(line, StringComparison.Ordinal)), $"no line starts \"{line}\"; CI said:\n{string.Join('\n', said.Failures)}");

        // Only where the limit ended a test host is a test said to have run past it.
        Assert.Equal(line.Contains(PastTheLimit, StringComparison.Ordinal), said.Failures.Any(f => f.Contains(PastTheLimit, StringComparison.Ordinal)));
    }

    /// <summary>
    /// No failure is not enough here: the closing note must be there too, so that checks which fell
    /// silent would not pass for checks that found nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassingNames))]
    public void EveryTestPassedInSomePass(string runsAs)
    {
        using var runs = new MadeUpRuns();
        var (arrange, machine) = Passing[runsAs];
        arrange(runs);

        var said = CiSays(runs, machine);

        // With no failure, the report is the one given after all the passes, because CiSays
        // returns the first pass's report only when it has failed. The notes below are therefore
        // those of the whole run.
        Assert.Empty(said.Failures);
        Assert.Contains(said.Notes, n => n.StartsWith("Every test passed in some pass", StringComparison.Ordinal));
        // A machine that cannot run some test must say so, or the skip would go unseen. For rows
        // on Root nothing is asserted about this note, neither that it is there nor that it is
        // absent.
        if (machine != Root)
        {
            Assert.Contains(said.Notes, n => n.Contains("skips here, and no pass of CI here runs it", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Checks the hand-over between passes: what the first pass skipped must come out as a run in
    /// one of the two plan files, with the right folder, target and filter.
    /// </summary>
    [Fact]
    public void TheLaterPassesRunWhatTheFirstSkippedForThem()
    {
        using var runs = new MadeUpRuns();
        runs.Platform(MadeUpTestAssembly.Wheel(UnprivilegedTest));
        // Three tests are now skipped in the first pass: this one, meant for the run as another
        // user, and the two switch checks, meant for the areas.
        runs.WriteFirst(0, Skipped(runs.PlatformAssembly, Unprivileged, AsRoot));

        // Needed for its effect as well as its verdict: AfterFirst writes the two plans read
        // below. No failure also shows that a skip which a later pass will run is not yet a fault.
        Assert.Empty(new Passes(runs.Folders, Root).AfterFirst().Failures);

        // A plan has one run to a line, its fields parted by tabs: the results folder, what to
        // test, and the filter.
        var areas = File.ReadAllLines(runs.Folders.AreaPlan).Select(l => l.Split('\t')).ToList();
        // The order of the areas counts. In a filter, ~ means contains, = means equals and | means
        // or; the dot that ends each first term keeps out names that merely begin alike. The
        // physics area needs the second term, as the platform's switch check is in
        // Platform.Tests.Mathematics; in the mathematics area the first term already covers it.
        Assert.Equal(
            [
                [runs.Folders.Area("physics"), PlatformProject, $"FullyQualifiedName~Platform.Tests.Physics.|FullyQualifiedName={PlatformSwitchCheck}"],
                [runs.Folders.Area("mathematics"), PlatformProject, $"FullyQualifiedName~Platform.Tests.Mathematics.|FullyQualifiedName={PlatformSwitchCheck}"],
                [runs.Folders.Area("pinned-matches"), PlayProject, $"FullyQualifiedName~Play.Tests.PinnedMatchTests.|FullyQualifiedName={PlaySwitchCheck}"],
            ],
            areas);
        // Names the built assembly where the area plan names the project. The single line shows
        // that the skipped switch checks are not sent to this run as well.
        Assert.Equal([[runs.Folders.OtherUser(PlatformProject), runs.PlatformAssembly, $"FullyQualifiedName={Unprivileged}"]], File.ReadAllLines(runs.Folders.OtherUserPlan).Select(l => l.Split('\t')));
    }

    /// <summary>
    /// Follows the order of CI itself. Each step gets a new Passes, so what the second knows of the
    /// first must come from the folders. A fault in the first pass ends it there, and no line about
    /// the areas or the other user can then appear.
    /// </summary>
    private static Report CiSays(MadeUpRuns runs, Machine machine)
    {
        var first = new Passes(runs.Folders, machine).AfterFirst();
        return first.HasFailed ? first : new Passes(runs.Folders, machine).AfterAll();
    }

    // The first pass skipped the unprivileged test, and the run as another user gave these results.
    private static void OtherUser(MadeUpRuns runs, params TestResult[] results)
    {
        runs.Platform(MadeUpTestAssembly.Wheel(UnprivilegedTest));
        runs.WriteFirst(0, Skipped(runs.PlatformAssembly, Unprivileged, AsRoot));
        // Proves that the skip alone is no fault on Root, so that a failure a row then sees is
        // owed to the run as another user. It is asked of Root whatever the row's machine, so rows
        // that use this helper belong on Root.
        Assert.Empty(new Passes(runs.Folders, Root).AfterFirst().Failures);
        // The exit code follows the results, as a runner's would. With no results it is 0 and the
        // results file is empty: a run that ended well without running the test, which is the row
        // "not run as another user".
        Write(runs.Folders.OtherUser(PlatformProject), results.Any(r => r.Failed) ? 1 : 0, results);
    }
}
