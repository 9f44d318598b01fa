using System.Xml;
using System.Xml.Linq;

namespace Ci.Checks;

/// <summary>
/// The checks before the first pass: that no test is left out of it by a project outside the solution or the run,
/// a filter or run settings in the build, a build configuration, an xUnit rule or the analyzers switched off, or a
/// file of an area in another namespace. Each fault found is reported before CI stops.
/// </summary>
internal sealed class StaticChecks(Repository repository, IReadOnlyList<string> solution, IReadOnlyList<(string Project, ProjectFacts? Facts, string? Error)> evaluated)
{
    private readonly Report report = new();

    /// <summary>The test projects found, each with what its evaluation gave.</summary>
    public List<ProjectFacts> TestProjects { get; } = [];

    /// <summary>The support libraries of <see cref="Layout.SupportLibraries"/> that are projects, each with what its evaluation gave.</summary>
    public List<ProjectFacts> SupportLibraries { get; } = [];

    /// <summary>The projects that are no test project, the support libraries among them: no pass runs their tests.</summary>
    public List<ProjectFacts> Libraries { get; } = [];

    /// <summary>Every project of the solution and every project file of the repository, relative paths.</summary>
    public static IReadOnlyList<string> ProjectsToEvaluate(Repository repository, IReadOnlyList<string> solution)
        => solution.Concat(repository.Files(Repository.IsProjectFile)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    /// <summary>The projects that <c>dotnet sln list</c> printed (<paramref name="listing"/>), relative paths.</summary>
    public static IReadOnlyList<string> SolutionProjects(IEnumerable<string> listing)
        => listing.Select(line => line.Trim().Replace('\\', '/')).Where(Repository.IsProjectFile).Distinct(StringComparer.Ordinal).ToList();

    public Report Run()
    {
        foreach (var (project, _, error) in evaluated.Where(e => e.Facts is null))
        {
            report.Fail($"MSBuild cannot evaluate {project}, so CI cannot tell whether it is a test project: {error}");
        }

        if (report.HasFailed)
        {
            return report;
        }

        var all = evaluated.Select(e => e.Facts!).ToList();
        TestProjects.AddRange(all.Where(p => p.ReferencesTestFramework && !Layout.SupportLibraries.Contains(p.Path)));
        SupportLibraries.AddRange(all.Where(p => Layout.SupportLibraries.Contains(p.Path)));
        Libraries.AddRange(all.Except(TestProjects).Where(p => p.Property("TargetPath").Length > 0));
        FindProjects(all);
        report.Note($"Test projects: {string.Join(' ', TestProjects.Select(p => p.Path))}; support libraries: {string.Join(' ', Layout.SupportLibraries)}.");
        var tests = TestProjects.Concat(SupportLibraries).ToList();
        var sources = tests.SelectMany(p => p.Compile).Where(f => f.EndsWith(".cs", StringComparison.OrdinalIgnoreCase))
            .Concat(repository.Files(name => name.EndsWith(".cs", StringComparison.OrdinalIgnoreCase), "tests"))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var msbuildFiles = tests.SelectMany(p => p.Files).DistinctBy(f => f.Path).OrderBy(f => f.Path, StringComparer.Ordinal).ToList();

        // Each file is read and parsed once, its directives found once: every rule below reads that.
        var files = sources.AsParallel().AsOrdered().Select(Read).ToList();
        var testSources = TestSources.Of(files);
        CompiledFiles(all, testSources);
        Filters();
        RunSettings();
        Configuration(files, msbuildFiles);
        var settings = Analyzers(files, msbuildFiles);
        AreaNamespaces(files);
        Tests(files, testSources, tests);
        if (!report.HasFailed)
        {
            report.Note($"The static checks passed: {sources.Count} C# files and {msbuildFiles.Count} MSBuild files of the tests, {settings} analyzer settings, {SourceTests.Count} tests.");
        }

        return report;
    }

    /// <summary>Every test the tests' C# files declare, in any branch of their <c>#if</c> directives: each must be in some pass's results.</summary>
    public List<SourceTest> SourceTests { get; } = [];

    // The test projects are found by what they reference, wherever they sit; each, each support library and every
    // project under tests/ is in the solution, and none says it is no test project.
    private void FindProjects(List<ProjectFacts> all)
    {
        foreach (var library in Layout.SupportLibraries.Where(l => all.All(p => p.Path != l)))
        {
            report.Fail($"Layout.SupportLibraries (ci/Checks/Layout.cs) names {library}, which is no project of the repository or the solution.");
        }

        if (TestProjects.Count == 0)
        {
            report.Fail("no project references the test SDK or xUnit: there is no test to run.");
        }

        foreach (var project in all.Where(p => p.Path.StartsWith("tests/", StringComparison.Ordinal) || Layout.SupportLibraries.Contains(p.Path) || p.ReferencesTestFramework))
        {
            if (!solution.Contains(project.Path))
            {
                report.Fail($"the project {project.Path} is not in {Layout.Solution}, so no build or test run would include it: add it (dotnet sln {Layout.Solution} add {project.Path}).");
            }
        }

        foreach (var project in TestProjects.Where(p => string.Equals(p.Property("IsTestProject"), "false", StringComparison.OrdinalIgnoreCase)))
        {
            report.Fail($"the test project {project.Path} (it references the test SDK or xUnit) sets IsTestProject to false, so dotnet test would skip its tests. A library that holds no tests belongs in Layout.SupportLibraries (ci/Checks/Layout.cs).");
        }
    }

    // Every C# file in a test project's folder is compiled by some project: one left out holds tests that never run.
    private void CompiledFiles(List<ProjectFacts> all, TestSources testSources)
    {
        var compiled = all.SelectMany(p => p.Compile).ToHashSet(StringComparer.Ordinal);
        foreach (var project in TestProjects)
        {
            foreach (var file in repository.Files(name => name.EndsWith(".cs", StringComparison.OrdinalIgnoreCase), project.Folder).Where(f => !compiled.Contains(f)))
            {
                var tests = testSources.In(Read(file));
                var named = tests.Count == 0 ? "" : $" ({string.Join(", ", tests.Select(t => t.Name).Distinct())})";
                report.Fail($"{file}, in the folder of the test project {project.Path}, is compiled by no project, so its tests never run{named}: compile it, or move it out.");
            }
        }
    }

    // Every test of the C# files, in any branch of their #if directives, is compiled by a build of a test project
    // or support library that compiles its file: one that an #if leaves out of every such build runs in no pass.
    private void Tests(List<SourceFile> files, TestSources testSources, List<ProjectFacts> tests)
    {
        foreach (var source in files)
        {
            var file = source.Path;
            var declared = testSources.In(source);
            SourceTests.AddRange(declared);
            var builds = tests.Where(p => p.Compile.Contains(file)).ToList();
            if (declared.Count == 0 || builds.Count == 0 || source.Branches.Count == 0)
            {
                continue; // A file no build compiles fails above where it lies in a test project's folder, and after the passes elsewhere.
            }

            var compiled = builds.Select(b => testSources.CompiledBy(source, b.Symbols)).ToList();
            foreach (var test in declared.Where(t => compiled.All(lines => !lines.Contains(t.Line))))
            {
                var build = builds[0];
                var branch = TestSources.BranchLeftOut(source, build.Symbols, test);
                var where = branch is { } b ? $"inside '{b.Text}' ({file}:{b.Line}{Defined(b.Names, build.Symbols)})" : "inside an #if";
                report.Fail($"the test {test.Name} ({test.Where}) is {where}, which the build of {build.Path} leaves out: no pass runs it. CI builds each test project once, as the solution does; let every test compile there.");
            }
        }
    }

    private SourceFile Read(string file) => new(file, File.ReadAllText(repository.Full(file)));

    private static string Defined(IReadOnlyList<string> names, IReadOnlyList<string> symbols)
        => names.Count == 0 ? "" : ": " + string.Join(", ", names.Select(n => symbols.Contains(n) ? $"{n} defined" : $"{n} not defined"));

    private static readonly string[] FilterProperties = ["VSTestTestCaseFilter", "RunSettingsFilePath", "VSTestSetting", "VSTestCLIRunSettings"];

    // A filter set in the build hides failing tests from the first pass.
    private void Filters()
    {
        foreach (var project in TestProjects)
        {
            foreach (var property in FilterProperties.Where(p => project.Property(p).Length > 0))
            {
                report.Fail($"the build of {project.Path} sets {property} to '{project.Property(property)}': a test filter or run settings set in the build may hide tests from CI. CI runs every test; give a filter on the command line, never in the build.");
            }
        }
    }

    // Run settings anywhere in the repository (an XML file whose root is RunSettings) may hold no TestCaseFilter.
    private void RunSettings()
    {
        foreach (var file in repository.Files(name => !name.EndsWith(".md", StringComparison.OrdinalIgnoreCase)))
        {
            var full = repository.Full(file);
            if (new FileInfo(full).Length > 4 << 20 || !File.ReadAllText(full).Contains("<RunSettings", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            XDocument document;
            try
            {
                document = XDocument.Load(full);
            }
            catch (XmlException)
            {
                continue; // No XML: no run settings, whatever it says.
            }

            if (string.Equals(document.Root?.Name.LocalName, "RunSettings", StringComparison.OrdinalIgnoreCase)
                && document.Descendants().Any(e => string.Equals(e.Name.LocalName, "TestCaseFilter", StringComparison.OrdinalIgnoreCase)))
            {
                report.Fail($"{file} is run settings with a TestCaseFilter, which hides the tests it does not match: CI runs every test. Remove the filter.");
            }
        }
    }

    private static readonly string[] ConfigurationWords = ["configuration", "debug", "release", "optimize", "defineconstants"];

    // CI builds and runs Debug alone, so nothing in the tests' code or build may depend on the configuration.
    private void Configuration(List<SourceFile> files, List<MsBuildFile> msbuildFiles)
    {
        foreach (var (file, found) in files.AsParallel().AsOrdered().Select(f => (f.Path, Found: SourceRules.ConfigurationDependence(f).ToList())))
        {
            foreach (var (line, text) in found)
            {
                report.Fail($"{file}:{line} depends on the build configuration ({text}): a test there would exist in one configuration only, and CI builds Debug alone.");
            }
        }

        foreach (var file in msbuildFiles)
        {
            foreach (var element in file.Elements)
            {
                var condition = ConfigurationWords.Any(w => element.Condition.Contains(w, StringComparison.OrdinalIgnoreCase));
                var value = element.Values.FirstOrDefault(v => v.Replace(" ", "", StringComparison.Ordinal).Contains("$(Configuration", StringComparison.OrdinalIgnoreCase));
                if (condition || value is not null)
                {
                    report.Fail($"{file.Path}:{element.Line}, which the build of a test project reads, depends on the build configuration ({(condition ? $"Condition=\"{element.Condition}\"" : value)}): a test could exist in one configuration only, and CI builds Debug alone.");
                }
            }
        }
    }

    // The xUnit rules that keep a test discoverable stay on for every test project; the probe after the first pass
    // shows that the build reports each of them. Gives the number of analyzer settings files read.
    private int Analyzers(List<SourceFile> files, List<MsBuildFile> msbuildFiles)
    {
        var rules = Layout.DiscoveryRules;
        foreach (var project in TestProjects)
        {
            foreach (var property in (string[])["NoWarn", "WarningsNotAsErrors"])
            {
                var named = RuleNames.Named(project.Property(property), rules).ToList();
                if (named.Count > 0)
                {
                    report.Fail($"the build of {project.Path} sets {property} to '{project.Property(property)}', which turns off an xUnit rule that keeps tests discoverable ({string.Join(' ', named)}): a test it would catch would never run.");
                }
            }

            foreach (var property in (string[])["RunAnalyzers", "RunAnalyzersDuringBuild"])
            {
                if (string.Equals(project.Property(property), "false", StringComparison.OrdinalIgnoreCase))
                {
                    report.Fail($"the build of {project.Path} sets {property} to false, which switches off the xUnit analyzers that keep tests discoverable.");
                }
            }

            if (!string.Equals(project.Property("TreatWarningsAsErrors"), "true", StringComparison.OrdinalIgnoreCase))
            {
                report.Fail($"the build of {project.Path} does not treat warnings as errors, so some of the xUnit rules that keep tests discoverable (xUnit1013 among them) would only warn.");
            }

            foreach (var package in project.Packages.Where(p => p.Name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) && p.LeavesOutAnalyzers))
            {
                report.Fail($"the build of {project.Path} leaves out the analyzers of the package {package.Name} (IncludeAssets \"{package.IncludeAssets}\", ExcludeAssets \"{package.ExcludeAssets}\"): the xUnit rules that keep tests discoverable would not run.");
            }

            if (project.Property("CodeAnalysisRuleSet").Length > 0)
            {
                report.Fail($"the build of {project.Path} sets CodeAnalysisRuleSet to '{project.Property("CodeAnalysisRuleSet")}': a rule set can change the severity of the xUnit rules that keep tests discoverable. Analyzer settings belong in .editorconfig.");
            }
        }

        // Every .editorconfig, .globalconfig and rule set of the repository, and those the test projects read.
        var settings = repository.Files(name => name == ".editorconfig" || name.EndsWith(".globalconfig", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ruleset", StringComparison.OrdinalIgnoreCase))
            .Concat(TestProjects.SelectMany(p => p.SettingsFiles).Where(f => File.Exists(repository.Full(f))))
            .Distinct(StringComparer.Ordinal).ToList();
        foreach (var file in settings)
        {
            foreach (var (line, text) in AnalyzerSettings.Changes(repository.Full(file), rules))
            {
                report.Fail($"{file}:{line} changes an xUnit rule that keeps tests discoverable, or the analyzers' severity wholesale ({text}): no setting may turn them off for a test project.");
            }
        }

        foreach (var (file, found) in files.AsParallel().AsOrdered().Select(f => (f.Path, Found: SourceRules.Suppressions(f, rules).ToList())))
        {
            foreach (var (line, text) in found)
            {
                report.Fail($"{file}:{line} turns off warnings or an xUnit rule that keeps tests discoverable ({text}): a test it would catch would never run.");
            }
        }

        foreach (var file in msbuildFiles)
        {
            foreach (var element in file.Elements)
            {
                var named = element.Values.Append(element.Condition).SelectMany(v => RuleNames.Named(v, rules)).Distinct().ToList();
                var what = named.Count > 0 ? string.Join(' ', named)
                    : element is { Kind: MsBuildElementKind.Property, Name: "RunAnalyzers" or "RunAnalyzersDuringBuild" } ? $"<{element.Name}>"
                    : element is { Kind: MsBuildElementKind.Item, Name: "Analyzer", Removes: true } ? "<Analyzer Remove>"
                    : null;
                if (what is not null)
                {
                    report.Fail($"{file.Path}:{element.Line}, which the build of a test project reads, names an xUnit rule that keeps tests discoverable or switches analyzers off ({what}).");
                }
            }
        }

        return settings.Count;
    }

    // A file of an area that is a folder's tests declares the one file-scoped namespace its folder gives.
    private void AreaNamespaces(List<SourceFile> files)
    {
        var parsed = files.ToDictionary(f => f.Path, StringComparer.Ordinal);
        foreach (var area in Layout.Areas.Where(a => a.Folder is not null))
        {
            if (!Directory.Exists(repository.Full(area.Folder!)))
            {
                report.Fail($"Layout.Areas (ci/Checks/Layout.cs) names {area.Folder}, which is no folder: its area's tests would not be held to it.");
                continue;
            }

            foreach (var file in repository.Files(name => name.EndsWith(".cs", StringComparison.OrdinalIgnoreCase), area.Folder!))
            {
                var sub = Path.GetDirectoryName(Path.GetRelativePath(repository.Full(area.Folder!), repository.Full(file)))!.Replace('\\', '/');
                var expected = sub.Length == 0 ? area.Namespace : area.Namespace + "." + sub.Replace('/', '.');
                if (SourceRules.OtherNamespace(parsed.GetValueOrDefault(file) ?? Read(file), expected) is { } found)
                {
                    report.Fail($"{file} declares '{found}', not 'namespace {expected};' as its folder gives: its tests would leave the {area.Name} area, which runs again with AVX-512 and AVX2 off. Each file in {area.Folder} declares that one file-scoped namespace alone.");
                }
            }
        }
    }
}
