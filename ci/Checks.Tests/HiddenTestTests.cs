/*
 * Applies small changes to a throwaway repository and compares what the static checks then report
 * with what is expected. Two tables drive the theories: Hidden pairs a change with text that must
 * appear in a failure, and Harmless holds changes that must produce no failure at all. The keys of
 * the tables are the theory data, so a test receives only a name and looks the change up itself. A
 * test builds a fresh MadeUpRepository, changes its files or its made-up evaluation facts, and
 * only then calls Check, which reads both as they stand at that moment. No MSBuild evaluation
 * runs, so editing a project file leaves Properties, Packages and NotCompiled as they were.
 */
namespace Ci.Checks.Tests;

/// <summary>
/// Each way of hiding a test from CI that its checks before the first pass hold, done to a made-up repository:
/// the line CI gives for it (docs/ci.md's table), and the ways that look alike but hide nothing, which pass.
/// </summary>
public sealed class HiddenTestTests
{
    /// <summary>
    /// Relative to the repository's root and with forward slashes, the form in which Solution holds
    /// it and the failures print it.
    /// </summary>
    private const string Project = MadeUpRepository.TestProject;
    /// <summary>
    /// Must be the same path that the MadeUpRepository constructor writes: Write then replaces that
    /// file instead of adding a second one, and an entry in NotCompiled takes it out of the
    /// compiled files by exact match.
    /// </summary>
    private const string Test = "tests/Platform.Tests/Physics/WheelTests.cs";

    private static string Project_(string inside) => $"<Project Sdk=\"Microsoft.NET.Sdk\">\n{inside}\n</Project>\n";

    // The test class with lines between the class's braces, the first of them on line 5.
    private static string Branches(params string[] lines) => $"namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{{\n{string.Join('\n', lines)}\n}}\n";

    private static string TestFile(string before, string attribute = "[Fact]") =>
        $"{before}namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{{\n    {attribute}\n    public void Turns() {{ }}\n}}\n";

    /// <summary>
    /// Maps the name of a case to its change and to the text one failure must contain, compared by
    /// ordinal, so a fragment is enough but its case and punctuation count. Names must differ: the
    /// indexer syntax lets a repeated key overwrite the earlier entry without an error, and that
    /// case would vanish. Line numbers follow from the helpers: Branches puts "#if NET10_0" on 5,
    /// Turns on 7, #else on 8 and TurnsOnce on 10. Changes to Properties or Packages test the
    /// evaluated facts; changes through Write or Import test the text of files, such as a NoWarn
    /// whose condition did not hold in the evaluation.
    /// </summary>
    private static readonly Dictionary<string, (Action<MadeUpRepository> Change, string Line)> Hidden = new()
    {
        // The test projects: found by what they reference, all in the solution, none saying it is none.
        ["a test project outside the solution"] = (r => r.Solution.Remove(Project), $"the project {Project} is not in Quarvel.sln"),
        ["a project under tests/ outside the solution"] = (r => AddProject(r, "tests/Tools/Tools.csproj", false, listed: false), "the project tests/Tools/Tools.csproj is not in Quarvel.sln"),
        ["a test project under src/ outside the solution"] = (r => AddProject(r, "src/Extra.Tests/Extra.Tests.csproj", true, listed: false), "the project src/Extra.Tests/Extra.Tests.csproj is not in Quarvel.sln"),
        ["IsTestProject false"] = (r => r.Properties["IsTestProject"] = "false", $"the test project {Project} (it references the test SDK or xUnit) sets IsTestProject to false"),
        ["a support library that is gone"] = (r => File.Delete(Path.Combine(r.Root, "tests/TestKit/TestKit.csproj")), "ci/Checks/Layout.cs) names tests/TestKit/TestKit.csproj, which is no project"),
        ["<Compile Remove>"] = (r => r.NotCompiled.Add(Test), $"{Test}, in the folder of the test project {Project}, is compiled by no project"),

        // A filter or run settings in the build.
        ["VSTestTestCaseFilter"] = (r => r.Properties["VSTestTestCaseFilter"] = "FullyQualifiedName!~Wheel", "sets VSTestTestCaseFilter to 'FullyQualifiedName!~Wheel'"),
        ["RunSettingsFilePath"] = (r => r.Properties["RunSettingsFilePath"] = "ci.runsettings", "sets RunSettingsFilePath to 'ci.runsettings'"),
        ["VSTestSetting"] = (r => r.Properties["VSTestSetting"] = "ci.runsettings", "sets VSTestSetting to 'ci.runsettings'"),
        ["VSTestCLIRunSettings"] = (r => r.Properties["VSTestCLIRunSettings"] = "RunConfiguration.TestCaseFilter=X", "sets VSTestCLIRunSettings"),
        ["run settings with a TestCaseFilter"] = (r => r.Write("tests/ci.runsettings", "<RunSettings>\n  <RunConfiguration>\n    <TestCaseFilter>Name!=Turns</TestCaseFilter>\n  </RunConfiguration>\n</RunSettings>\n"),
            "tests/ci.runsettings is run settings with a TestCaseFilter"),

        // A test in one build configuration only.
        ["#if !DEBUG"] = (r => r.Write(Test, TestFile("#if !DEBUG\n#endif\n")), $"{Test}:1 depends on the build configuration (#if !DEBUG)"),
        ["#elif RELEASE"] = (r => r.Write(Test, TestFile("#if NET10_0\n#elif RELEASE\n#endif\n")), $"{Test}:2 depends on the build configuration (#elif RELEASE)"),
        ["a test inside #if of a symbol the build leaves undefined"] = (r => r.Write(Test, Branches("#if QUARVEL_ONLY", "    [Fact]\n    public void Turns() { }", "#endif")),
            $"the test Platform.Tests.Physics.WheelTests.Turns ({Test}:7) is inside '#if QUARVEL_ONLY' ({Test}:5: QUARVEL_ONLY not defined), which the build of {Project} leaves out: no pass runs it."),
        ["a test inside the #else of a symbol the build defines"] = (r => r.Write(Test, Branches("#if NET10_0", "    [Fact]\n    public void Turns() { }\n#else\n    [Fact]\n    public void TurnsOnce() { }", "#endif")),
            $"the test Platform.Tests.Physics.WheelTests.TurnsOnce ({Test}:10) is inside '#else' ({Test}:8), which the build of {Project} leaves out"),
        ["a test attribute inside #if of a symbol the build leaves undefined"] = (r => r.Write(Test, Branches("#if QUARVEL_ONLY", "    [Fact]\n#endif", "    public void Turns() { }")),
            $"the test Platform.Tests.Physics.WheelTests.Turns ({Test}:8) is inside '#if QUARVEL_ONLY' ({Test}:5: QUARVEL_ONLY not defined)"),
        ["[Conditional(\"DEBUG\")]"] = (r => r.Write(Test, TestFile("", "[Fact]\n    [System.Diagnostics.Conditional(\"DEBUG\")]")), $"depends on the build configuration (System.Diagnostics.Conditional(\"DEBUG\"))"),
        ["a Condition on the configuration"] = (r => r.Write(Project, Project_("  <ItemGroup Condition=\"'$(Configuration)' == 'Debug'\">\n    <Compile Remove=\"Physics/**\" />\n  </ItemGroup>")),
            $"{Project}:2, which the build of a test project reads, depends on the build configuration"),
        ["$(Configuration) in an imported file"] = (r => Import(r, "Directory.Build.props", "<Project>\n  <PropertyGroup>\n    <DefineConstants>$(DefineConstants);$(Configuration)</DefineConstants>\n  </PropertyGroup>\n</Project>\n"),
            "Directory.Build.props:3, which the build of a test project reads, depends on the build configuration ($(DefineConstants);$(Configuration))"),

        // The xUnit rules that keep tests discoverable turned off.
        ["NoWarn"] = (r => r.Properties["NoWarn"] = "CS1591;xUnit1013", "sets NoWarn to 'CS1591;xUnit1013', which turns off an xUnit rule that keeps tests discoverable (xUnit1013)"),
        ["WarningsNotAsErrors"] = (r => r.Properties["WarningsNotAsErrors"] = "xunit1000", "sets WarningsNotAsErrors to 'xunit1000'"),
        ["RunAnalyzers false"] = (r => r.Properties["RunAnalyzers"] = "false", "sets RunAnalyzers to false"),
        ["RunAnalyzersDuringBuild false"] = (r => r.Properties["RunAnalyzersDuringBuild"] = "False", "sets RunAnalyzersDuringBuild to false"),
        ["TreatWarningsAsErrors not true"] = (r => r.Properties.Remove("TreatWarningsAsErrors"), "does not treat warnings as errors"),
        ["ExcludeAssets analyzers"] = (r => r.Packages[0] = new("xunit", "", "build;analyzers"), "leaves out the analyzers of the package xunit"),
        ["IncludeAssets without analyzers"] = (r => r.Packages[0] = new("xunit", "compile;runtime", ""), "leaves out the analyzers of the package xunit"),
        ["CodeAnalysisRuleSet"] = (r => r.Properties["CodeAnalysisRuleSet"] = "quiet.ruleset", "sets CodeAnalysisRuleSet to 'quiet.ruleset'"),
        ["an .editorconfig naming a rule"] = (r => r.Write("tests/.editorconfig", "[*.cs]\ndotnet_diagnostic.xUnit1013.severity = none\n"), "tests/.editorconfig:2 changes an xUnit rule"),
        ["an .editorconfig setting every analyzer's severity"] = (r => r.Write(".editorconfig", "root = true\n[*.cs]\ndotnet_analyzer_diagnostic.severity = none\n"), ".editorconfig:3 changes an xUnit rule"),
        ["a .globalconfig setting the usage rules' severity"] = (r => r.Write("tests/quiet.globalconfig", "is_global = true\ndotnet_analyzer_diagnostic.category-Usage.severity = suggestion\n"), "tests/quiet.globalconfig:2 changes"),
        ["a rule set naming a rule"] = (r => r.Write("quiet.ruleset", "<RuleSet Name=\"q\" ToolsVersion=\"17.0\">\n  <Rules AnalyzerId=\"xunit\" RuleNamespace=\"xunit\">\n    <Rule Id=\"xUnit1000\" Action=\"None\" />\n  </Rules>\n</RuleSet>\n"), "quiet.ruleset:3 changes"),
        ["#pragma warning disable of a rule"] = (r => r.Write(Test, TestFile("#pragma warning disable xUnit1013 // a helper\n")), $"{Test}:1 turns off warnings or an xUnit rule"),
        ["a bare #pragma warning disable"] = (r => r.Write(Test, TestFile("#pragma warning disable\n")), $"{Test}:1 turns off warnings"),
        ["[SuppressMessage]"] = (r => r.Write(Test, TestFile("", "[Fact]\n    [System.Diagnostics.CodeAnalysis.SuppressMessage(\"Usage\", \"xUnit1013:Public method should be marked as test\")]")), "turns off warnings or an xUnit rule"),
        ["[UnconditionalSuppressMessage] on the assembly"] = (r => r.Write("tests/Platform.Tests/Suppressions.cs", "[assembly: System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage(\"Usage\", \"xUnit1000\")]\n"), "tests/Platform.Tests/Suppressions.cs:1 turns off"),
        ["NoWarn under a condition in an imported file"] = (r => Import(r, "Directory.Build.targets", "<Project>\n  <PropertyGroup Condition=\"'$(CI)' != 'true'\">\n    <NoWarn>$(NoWarn);xUnit1024</NoWarn>\n  </PropertyGroup>\n</Project>\n"),
            "Directory.Build.targets:3, which the build of a test project reads, names an xUnit rule that keeps tests discoverable or switches analyzers off (xUnit1024)"),
        ["<RunAnalyzers> in the project"] = (r => r.Write(Project, Project_("  <PropertyGroup Condition=\"'$(CI)' == 'true'\">\n    <RunAnalyzers>false</RunAnalyzers>\n  </PropertyGroup>")), $"{Project}:3, which the build of a test project reads, names an xUnit rule that keeps tests discoverable or switches analyzers off (<RunAnalyzers>)"),
        ["<Analyzer Remove>"] = (r => r.Write(Project, Project_("  <Target Name=\"Quiet\" BeforeTargets=\"CoreCompile\">\n    <ItemGroup>\n      <Analyzer Remove=\"@(Analyzer)\" />\n    </ItemGroup>\n  </Target>")), "(<Analyzer Remove>)"),

        // An area's file in another namespace leaves the area's filter.
        ["an area file in another namespace"] = (r => r.Write(Test, TestFile("").Replace("namespace Platform.Tests.Physics;", "namespace Platform.Tests.Wheels;", StringComparison.Ordinal)),
            $"{Test} declares 'namespace Platform.Tests.Wheels;', not 'namespace Platform.Tests.Physics;'"),
        ["an area file in a sub-folder with its parent's namespace"] = (r => r.Write("tests/Platform.Tests/Physics/Tyres/GripTests.cs", TestFile("")),
            "declares 'namespace Platform.Tests.Physics;', not 'namespace Platform.Tests.Physics.Tyres;'"),
        ["an area file with a block namespace"] = (r => r.Write(Test, "namespace Platform.Tests.Physics\n{\n    public sealed class WheelTests { }\n}\n"), "declares 'namespace Platform.Tests.Physics { }'"),
        ["an area file with #if before its namespace"] = (r => r.Write(Test, TestFile("#if NET10_0\n#endif\n")), "declares '#if before namespace Platform.Tests.Physics;'"),
        ["an area file with no namespace"] = (r => r.Write(Test, "public sealed class WheelTests { }\n"), "declares 'no namespace'"),
    };

    // What looks like a way of hiding a test but hides none, and must not fail CI.
    private static readonly Dictionary<string, Action<MadeUpRepository>> Harmless = new()
    {
        ["the made-up repository as it is"] = _ => { },
        ["a comment naming xUnit1013"] = r => r.Write(Test, TestFile("// Turns would trip xUnit1013 were it not a test.\n")),
        ["a comment naming a #pragma and DEBUG"] = r => r.Write(Test, TestFile("// #pragma warning disable xUnit1000, or #if DEBUG, would hide it.\n")),
        ["strings naming a rule and a suppression"] = r => r.Write("tests/Platform.Tests/Physics/TextTests.cs", "namespace Platform.Tests.Physics;\n\npublic sealed class TextTests\n{\n    [Fact]\n    public void Holds() => Assert.NotEqual(\"#pragma warning disable xUnit1013\", \"[Conditional(\\\"DEBUG\\\")]\");\n}\n"),
        ["a copy of a script that holds run settings"] = r => r.Write("tools/run", "#!/bin/sh\ncat <<'EOF'\n<RunSettings><RunConfiguration><TestCaseFilter>X</TestCaseFilter></RunConfiguration></RunSettings>\nEOF\n"),
        ["run settings without a filter"] = r => r.Write("tests/ci.runsettings", "<RunSettings>\n  <RunConfiguration>\n    <MaxCpuCount>2</MaxCpuCount>\n  </RunConfiguration>\n</RunSettings>\n"),
        ["an .editorconfig comment naming a rule"] = r => r.Write("tests/.editorconfig", "# dotnet_diagnostic.xUnit1013.severity = none would hide tests\n[*.cs]\nindent_size = 4\n"),
        ["a Condition that is not the configuration"] = r => r.Write(Project, Project_("  <PropertyGroup Condition=\"'$(CI)' == 'true'\">\n    <ContinuousIntegrationBuild>true</ContinuousIntegrationBuild>\n  </PropertyGroup>")),
        ["a #pragma warning restore of a rule"] = r => r.Write(Test, TestFile("#pragma warning restore xUnit1013\n")),
        ["a test inside #if of a symbol the build defines"] = r => r.Write(Test, Branches("#if NET10_0_OR_GREATER", "    [Fact]\n    public void Turns() { }", "#endif")),
        ["a helper that is no test inside #if of a symbol the build leaves undefined"] = r => r.Write(Test, Branches("#if QUARVEL_ONLY", "    private static void Helps() { }", "#endif")),
        ["an area file in a sub-folder with its namespace"] = r => r.Write("tests/Platform.Tests/Physics/Tyres/GripTests.cs", TestFile("").Replace("Physics;", "Physics.Tyres;", StringComparison.Ordinal)),
        ["a project outside tests/ that is no test project, outside the solution"] = r => AddProject(r, "tools/Tool/Tool.csproj", false, listed: false),
    };

    /// <summary>
    /// Hands xUnit the names alone, since strings can be serialized and so show up as separate,
    /// named cases, while the delegates in the table cannot. A new entry in Hidden becomes a case
    /// with no other edit.
    /// </summary>
    public static TheoryData<string> HiddenWays => [.. Hidden.Keys];

    /// <summary>
    /// Includes the unchanged repository, the baseline for both theories: as long as that case
    /// passes, a failure seen elsewhere comes from the change made there.
    /// </summary>
    public static TheoryData<string> HarmlessWays => [.. Harmless.Keys];

    /// <summary>
    /// Passes when at least one failure holds the expected text. Further failures are allowed,
    /// because one change may break more than one rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void EachWayOfHidingATestFailsCiWithItsLine(string way)
    {
        // A new repository for each case keeps changes from leaking between them, and the using
        // deletes its temporary folder even when the assertion throws.
        using var repository = new MadeUpRepository();
        var (change, line) = Hidden[way];
        // Has to come before Check, which lists the files and builds the project facts when it is
        // called; a later change would go unseen.
        change(repository);

        var failures = repository.Check();

        // The message prints the failures in full, so a reworded line can be told from a rule that
        // did not fire.
        Assert.True(failures.Any(f => f.Contains(line, StringComparison.Ordinal)), $"no line holds \"{line}\"; CI said:\n{string.Join('\n', failures)}");
    }

    /// <summary>
    /// Stricter than the theory above: a single failure of whatever kind fails the case, so a
    /// change here must keep all the other rules satisfied too. That is why the file added in the
    /// Tyres folder also has its namespace rewritten to match.
    /// </summary>
    [Theory]
    [MemberData(nameof(HarmlessWays))]
    public void WhatHidesNoTestPasses(string way)
    {
        using var repository = new MadeUpRepository();
        Harmless[way](repository);

        Assert.Empty(repository.Check());
    }

    /// <summary>
    /// Strips the one test project of what makes it one, while TestKit stays with its reference to
    /// xunit.extensibility.core. The expected failure therefore also shows that the support library
    /// does not count as a test project.
    /// </summary>
    [Fact]
    public void NoTestProjectAtAllFails()
    {
        using var repository = new MadeUpRepository();
        // Drops both xunit and Microsoft.NET.Test.Sdk, as a reference to either is enough to make
        // a test project.
        repository.Packages.Clear();
        repository.Properties.Remove("IsTestProject");
        // Brings the file's text in line with the emptied facts, since the text written at
        // construction references xunit. The file is replaced and not deleted because Checked
        // reads its elements in any case, and Solution still lists it.
        repository.Write(Project, "<Project Sdk=\"Microsoft.NET.Sdk\" />\n");

        // Compares whole strings, as the collection holds them, so the wording must match exactly,
        // unlike the fragments in Hidden.
        Assert.Contains("CI failed: no project references the test SDK or xUnit: there is no test to run.", repository.Check());
    }

    // The helpers stay private: a public method of a test class that is no test would trip xUnit1013, which this
    // comment names to no effect (CI passes this file: a comment is no suppression).
    private static void AddProject(MadeUpRepository repository, string path, bool referencesXunit, bool listed)
    {
        // The file's text and the flag stored below must agree: PlainProject references xunit, the
        // other text references nothing.
        repository.Write(path, referencesXunit ? MadeUpRepository.PlainProject : "<Project Sdk=\"Microsoft.NET.Sdk\" />\n");
        // Makes Checked evaluate the project, with an xunit package if the flag is set and with no
        // compiled files. Without this entry the project would exist only as a file on disk.
        repository.Others.Add((path, referencesXunit));
        // A project left out of Solution is still evaluated through Others, and that difference is
        // what the cases about projects outside the solution rest on.
        if (listed)
        {
            repository.Solution.Add(path);
        }
    }

    /// <summary>
    /// Adds an MSBuild file that counts as read by the test project's build. The properties it sets
    /// do not reach Properties, so a failure about it has to come from its elements.
    /// </summary>
    private static void Import(MadeUpRepository repository, string path, string text)
    {
        repository.Write(path, text);
        // Checked puts the imports after the project file in the test project's facts and parses
        // each from disk, so the path must be the one just written.
        repository.Imports.Add(path);
    }
}
