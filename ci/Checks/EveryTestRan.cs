namespace Ci.Checks;

/// <summary>
/// Every test the source holds is in some pass's results, passed, failed or skipped (a skip is then held to the
/// pass that must run it). The runner's own listing is no measure of that: a test it does not find, it does not
/// list either. So the tests are the built assemblies' (each concrete class's own and inherited test methods, from
/// their metadata); a test of an abstract class counts through the concrete classes that derive from it; and each
/// test a C# file declares, in any branch of its <c>#if</c> directives, must be a test of a built assembly.
/// </summary>
internal static class EveryTestRan
{
    /// <summary>Reports each test that no pass ran; gives the number of tests the assemblies hold.</summary>
    public static int Check(Report report, BuiltTests built, IReadOnlyList<SourceTest> source, IEnumerable<TestResult> results)
    {
        var where = source.GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First().Where, StringComparer.Ordinal);
        InResults(report, built, results, where);
        ThroughConcreteClasses(report, built, where);
        InBuiltAssemblies(report, built, source);
        return built.Runnable.Count;
    }

    // A test the assemblies hold that no results file names was never found by the runner, or hidden from it.
    private static void InResults(Report report, BuiltTests built, IEnumerable<TestResult> results, Dictionary<string, string> where)
    {
        var ran = results.Select(r => Key(r.Assembly, r.ClassName, r.Method)).ToHashSet(StringComparer.Ordinal);
        // Each is named: a count would let one missing test hide behind another.
        foreach (var test in built.Runnable.Where(t => !ran.Contains(Key(t.Assembly, t.ClassName, t.Method))))
        {
            var at = where.TryGetValue(test.DeclaringType + "." + test.Method, out var w) ? $" ({w})" : "";
            var why = test.OwnDiscoverer is { } discoverer
                ? $"its attribute {test.Attribute} has the project's own discoverer, {discoverer}, which gave it no test case. Let xUnit's own discoverer find it"
                : "the runner did not find it, or a filter or setting hid it. CI runs every test";
            report.Fail($"the test {test.Name}{at} is in no pass's results: {why}.");
        }
    }

    // A test of a class the runner cannot make, or of a project no pass runs as tests, runs only in a concrete class
    // of a test project that derives from it (or compiles it too).
    private static void ThroughConcreteClasses(Report report, BuiltTests built, Dictionary<string, string> where)
    {
        var inherited = built.Runnable.Select(t => t.DeclaringType + "." + t.Method).ToHashSet(StringComparer.Ordinal);
        foreach (var (type, method, unmade, library) in built.DeclaredTests.Where(t => t.Unmade is not null || t.Library is not null).Distinct())
        {
            if (inherited.Contains(type + "." + method))
            {
                continue;
            }

            var at = where.TryGetValue(type + "." + method, out var w) ? $" ({w})" : "";
            if (unmade is not null)
            {
                report.Fail($"the test {type}.{method}{at} is in the {unmade} class {type}, and no concrete class of a test project derives from it: no pass runs it. Derive a test class from it, or make it concrete.");
            }
            else
            {
                var kind = Layout.SupportLibraries.Contains(library!) ? "a support library (Layout.SupportLibraries, ci/Checks/Layout.cs)" : "no test project";
                report.Fail($"the test {type}.{method}{at} is in the class {type} of {library}, which is {kind}: no pass runs that project's tests, and no concrete class of a test project derives from {type}. Move the class into a test project, or make it abstract for test classes to derive from.");
            }
        }
    }

    // A test a C# file declares that no built assembly holds was left out of every build.
    private static void InBuiltAssemblies(Report report, BuiltTests built, IReadOnlyList<SourceTest> source)
    {
        var declared = built.DeclaredTests.Select(t => t.Type + "." + t.Method).ToHashSet(StringComparer.Ordinal);
        foreach (var test in source.Where(t => !declared.Contains(t.Name)).DistinctBy(t => t.Name))
        {
            report.Fail($"the test {test.Name} ({test.Where}) is in no built test assembly: no build of a test project or support library compiles it, so no pass runs it.");
        }
    }

    // Runs of a copy of a build (the run as another user) name their copy: a test is known by its assembly's file name.
    private static string Key(string assembly, string className, string method) => $"{Path.GetFileName(assembly)}|{className}|{method}";
}
