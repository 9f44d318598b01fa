namespace Ci.Checks;

/// <summary>
/// The checks around the passes: after the first, that every test project ran and passed in it, and what the later
/// passes must run; after them all, that every test the source holds is in some pass's results and passed in some
/// pass, and that the build refuses what would hide a test.
/// </summary>
internal sealed class Passes(RunFolders folders, Machine machine)
{
    private readonly Report report = new();

    private TestRun First => new(folders.First, "the first pass (dotnet test)");

    /// <summary>After the first pass: its failures and hangs by name, a project that ran none, and the plan of the later passes.</summary>
    public Report AfterFirst()
    {
        var first = First;
        var projects = folders.ReadTestProjects();
        if (!first.Check(report))
        {
            // A project whose runner ended before it wrote its results (killed, say) is named by no line of the run's.
            var named = first.Ended.Select(e => Path.GetFileName(e.Assembly)).ToHashSet(StringComparer.Ordinal);
            foreach (var (project, _) in projects.Where(p => first.Results.All(r => r.Assembly != p.Assembly) && !named.Contains(Path.GetFileName(p.Assembly))))
            {
                report.Fail($"the test project {project} left no results in {first.What}: its run ended before the runner wrote them (the runner was killed, say), so which of its tests ran is unknown.");
            }

            return report;
        }

        foreach (var (project, assembly) in projects)
        {
            var passed = first.Results.Count(r => r.Assembly == assembly && r.Passed);
            if (passed == 0)
            {
                report.Fail($"the test project {project} passed no test in the first pass: dotnet test ran none of its tests (is it still a test project, and built with the solution?). A library that holds no tests belongs in Layout.SupportLibraries (ci/Checks/Layout.cs).");
            }
            else
            {
                report.Note($"The first pass passed {passed} tests of {project}.");
            }
        }

        if (report.HasFailed)
        {
            return report;
        }

        var fates = Fates(first.Results.Where(r => r.Skipped).ToList());
        RunsOf(fates, Pass.InstructionSetsOff, out var switchTests);
        RunsOf(fates, Pass.OtherUser, out var otherUserTests);
        RunFolders.WriteLines(folders.AreaPlan, Layout.Areas.Select(area =>
        {
            var assembly = projects.FirstOrDefault(p => p.Project == area.Project).Assembly;
            var switches = switchTests.Where(t => t.Assembly == assembly).Select(t => "|FullyQualifiedName=" + t.MethodName).Distinct();
            return (string[])[folders.Area(area.Name), area.Project, $"{area.Filter}{string.Concat(switches)}"];
        }));
        RunFolders.WriteLines(folders.OtherUserPlan, otherUserTests.GroupBy(t => t.Assembly).Select(tests => (string[])
        [
            folders.OtherUser(projects.First(p => p.Assembly == tests.Key).Project),
            tests.Key,
            string.Join('|', tests.Select(t => "FullyQualifiedName=" + t.MethodName).Distinct()),
        ]));
        return report;
    }

    /// <summary>After every pass: the probe, the areas, the other user's runs, every test in some pass's results, and every skip's pass.</summary>
    public Report AfterAll()
    {
        var projects = folders.ReadTestProjects();
        var first = First.Results;
        foreach (var (project, _) in projects)
        {
            Probe.Check(report, project, new TestRun(folders.ProbeOf(project), "").ExitCode, Path.Combine(folders.ProbeOf(project), "probe.sarif"));
        }

        var areaRuns = Layout.Areas.Select(area => (Area: area, Run: new TestRun(folders.Area(area.Name), $"the {area.Name} area's run with instruction sets switched off"))).ToList();
        var fates = Fates(first.Where(r => r.Skipped).ToList());
        foreach (var (area, run) in areaRuns)
        {
            AreaRun(area, run, projects.FirstOrDefault(p => p.Project == area.Project).Assembly, first, fates);
        }

        var otherUserRuns = File.Exists(folders.OtherUserPlan)
            ? File.ReadAllLines(folders.OtherUserPlan).Where(l => l.Length > 0).Select(l => new TestRun(l.Split('\t')[0], $"the run as another user of {l.Split('\t')[1]}")).ToList()
            : [];
        foreach (var run in otherUserRuns)
        {
            run.Check(report);
        }

        var built = BuiltTests.Read(projects.Select(p => p.Assembly), folders.ReadLibraries());
        var held = EveryTestRan.Check(report, built, folders.ReadSourceTests(),
            first.Concat(areaRuns.SelectMany(a => a.Run.Results)).Concat(otherUserRuns.SelectMany(r => r.Results)));

        foreach (var (skip, fate) in fates)
        {
            switch (fate)
            {
                case SkipFate.RunsIn { Pass: Pass.InstructionSetsOff }:
                    MustPass(skip, areaRuns.Select(a => a.Run).ToList(), "the areas' runs with instruction sets switched off");
                    break;
                case SkipFate.RunsIn { Pass: Pass.OtherUser }:
                    MustPass(skip, otherUserRuns, "the run as another user");
                    break;
                case SkipFate.NoPassHere here:
                    report.Note($"The test {skip.Name} skips here, and no pass of CI here runs it: {here.Reason}. (It said: {skip.Message})");
                    break;
                default:
                    report.Fail($"the test {skip.Name} was skipped in the first pass ({skip.Message}), and no pass of CI runs it: a skipped test is no passed test. Let it run, or, where it cannot run here, give its attribute a row in SkipPasses (ci/Checks/SkipPasses.cs) with the pass that runs it.");
                    break;
            }
        }

        if (!report.HasFailed)
        {
            report.Note($"Every test passed in some pass: the {held} tests the assemblies hold are in the results, {first.Count(r => r.Passed)} passed in the first, {fates.Count} skipped there accounted for.");
        }

        return report;
    }

    // Each skip of the first pass with where it must pass, by its test attribute; null where no pass runs it.
    private List<(TestResult Skip, SkipFate? Fate)> Fates(List<TestResult> skips)
    {
        var fates = new List<(TestResult, SkipFate?)>();
        foreach (var group in skips.GroupBy(s => s.Assembly))
        {
            using var attributes = File.Exists(group.Key) ? new TestAttributes(group.Key) : null;
            foreach (var skip in group)
            {
                // A Skip the test sets itself is a skip no pass runs, whatever its attribute.
                var found = attributes?.Of(skip.ClassName, skip.Method) ?? [];
                var fate = found.Any(a => a.SetsSkip) ? null : found.Select(a => SkipPasses.FateOf(a.Attribute, machine)).FirstOrDefault(f => f is not null);
                fates.Add((skip, fate));
            }
        }

        return fates;
    }

    private static void RunsOf(List<(TestResult Skip, SkipFate? Fate)> fates, Pass pass, out List<TestResult> tests)
        => tests = fates.Where(f => f.Fate is SkipFate.RunsIn runs && runs.Pass == pass).Select(f => f.Skip).ToList();

    private void MustPass(TestResult skip, IReadOnlyList<TestRun> runs, string where)
    {
        var there = runs.SelectMany(r => r.Results).Where(r => r.Name == skip.Name).ToList();
        if (there.Count == 0)
        {
            report.Fail($"the test {skip.Name} was skipped in the first pass ({skip.Message}), and {where}, which must run it, did not.");
        }
        else if (there.All(r => r.Skipped))
        {
            report.Fail($"the test {skip.Name} was skipped in the first pass and again in {where}, which must run it: {there[0].Message}");
        }
    }

    // The names of a that b lacks, a name once for each time a holds it more often than b.
    private static List<string> Less(List<string> a, List<string> b)
    {
        var counts = b.GroupBy(n => n, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var less = new List<string>();
        foreach (var name in a.Order(StringComparer.Ordinal))
        {
            if (counts.TryGetValue(name, out var left) && left > 0)
            {
                counts[name] = left - 1;
            }
            else
            {
                less.Add(name);
            }
        }

        return less;
    }

    // An area's run passed the very tests the first pass passed in its namespace, by name with a theory's rows one
    // each, and its project's tests that run only with instruction sets off: a filter that matches none, fewer or
    // other tests than its area fails it.
    private void AreaRun(Area area, TestRun run, string? assembly, IReadOnlyList<TestResult> first, List<(TestResult Skip, SkipFate? Fate)> fates)
    {
        if (!run.Check(report))
        {
            return;
        }

        var switchChecks = fates.Where(f => f.Skip.Assembly == assembly && f.Fate is SkipFate.RunsIn { Pass: Pass.InstructionSetsOff }).Select(f => f.Skip.Name).ToHashSet(StringComparer.Ordinal);
        if (!run.Results.Any(r => r.Passed && switchChecks.Contains(r.Name)))
        {
            report.Fail($"{run.What} did not prove its switches: no test of {area.Project} that runs only with instruction sets off (InstructionSetSwitchTests) passed in it, so its tests may have run with them on.");
            return;
        }

        // By name and count: the runner cuts long rows' names short, so two rows can share one.
        var expected = first.Where(r => r.Assembly == assembly && r.Passed && area.Holds(r.Name)).Select(r => r.Name).ToList();
        var passed = run.Results.Where(r => r.Passed && !switchChecks.Contains(r.Name)).Select(r => r.Name).ToList();
        var missing = Less(expected, passed);
        var others = Less(passed, expected);
        if (missing.Count > 0 || others.Count > 0)
        {
            var example = missing.Select(n => "not run again: " + n).Concat(others.Select(n => "not in the area: " + n)).First();
            report.Fail($"{run.What} ({area.Filter}) did not pass the {expected.Count} tests the first pass passed in {area.Namespace}, and those only: missing {missing.Count}, others {others.Count} ({example}).");
            return;
        }

        report.Note($"The {area.Name} tests: the {expected.Count} the first pass passed in {area.Namespace} passed again with instruction sets switched off, as the run's own switch check proved.");
    }
}
