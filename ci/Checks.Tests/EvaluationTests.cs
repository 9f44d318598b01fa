/*
 * Hands repositories to Program.Projects and compares the failures and notes of the report with
 * expected text. The theories go through TestProjectChecked, which writes one test project and one
 * test file, and on to ProjectsChecked, which adds a support library, the solution and its listing
 * before the checks run. The test of imports and the response file writes its own project and
 * enters at ProjectsChecked. The last test instead finds the real repository above the test
 * binaries and lists its solution with the dotnet command. Failures are matched by how they start,
 * so their endings may vary.
 */
using System.Diagnostics;

namespace Ci.Checks.Tests;

/// <summary>
/// The checks before the first pass on projects that MSBuild itself evaluates: what a made-up repository's build
/// hides is seen through its imports, its response file and the solution's build, and the repository as it is passes.
/// </summary>
public sealed class EvaluationTests
{
    /// <summary>
    /// The file lies in the test project's folder, so the SDK's default globs compile it unless a
    /// case removes it. Expected messages contain this path, and the Compile Remove elements name
    /// the same file relative to the project.
    /// </summary>
    private const string Test = "tests/Platform.Tests/Physics/WheelTests.cs";

    // What the build of the test project does only where the solution builds it, as the README's dotnet test does.
    private static readonly Dictionary<string, (string Inside, string Source, string Line)> SolutionBuilds = new()
    {
        ["DefineConstants under the solution's name"] = (
            "  <PropertyGroup Condition=\"'$(SolutionName)' == 'Quarvel'\">\n    <DefineConstants>$(DefineConstants);QUARVEL</DefineConstants>\n  </PropertyGroup>",
            "namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{\n#if !QUARVEL\n    [Fact]\n    public void Turns() { }\n#endif\n}\n",
            $"CI failed: the test Platform.Tests.Physics.WheelTests.Turns ({Test}:7) is inside '#if !QUARVEL' ({Test}:5: QUARVEL defined), which the build of {MadeUpRepository.TestProject} leaves out: no pass runs it."),
        ["<Compile Remove> under the solution's name"] = (
            "  <ItemGroup Condition=\"'$(SolutionName)' == 'Quarvel'\">\n    <Compile Remove=\"Physics/WheelTests.cs\" />\n  </ItemGroup>",
            "namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{\n    [Fact]\n    public void Turns() { }\n}\n",
            $"CI failed: {Test}, in the folder of the test project {MadeUpRepository.TestProject}, is compiled by no project, so its tests never run (Platform.Tests.Physics.WheelTests.Turns)"),
    };

    // Tests inside #if of a symbol the build defines: one of the framework's, which its targets add, and one the
    // project defines where the solution builds it.
    private static readonly Dictionary<string, (string Inside, string Source)> SolutionCompiles = new()
    {
        ["a test inside #if of a symbol of the framework"] = ("", TestInside("#if NET10_0_OR_GREATER")),
        ["a test inside #if of a symbol defined under the solution's name"] = (
            "  <PropertyGroup Condition=\"'$(SolutionName)' == 'Quarvel'\">\n    <DefineConstants>$(DefineConstants);QUARVEL</DefineConstants>\n  </PropertyGroup>",
            TestInside("#if QUARVEL")),
    };

    /// <summary>
    /// Only the keys become rows: the test looks its texts up again by name, and a new dictionary
    /// entry is a new row without further change.
    /// </summary>
    public static TheoryData<string> SolutionBuildNames => [.. SolutionBuilds.Keys];

    public static TheoryData<string> SolutionCompileNames => [.. SolutionCompiles.Keys];

    [Theory]
    [MemberData(nameof(SolutionBuildNames))]
    public void WhatTheSolutionsBuildHidesIsSeen(string way)
    {
        using var repository = new MadeUpRepository();
        var (inside, source, line) = SolutionBuilds[way];

        var failures = TestProjectChecked(repository, inside, source).Failures;

        Assert.True(failures.Any(f => f.StartsWith(line, StringComparison.Ordinal)), $"no line starts \"{line}\"; CI said:\n{string.Join('\n', failures)}");
    }

    /// <summary>
    /// The counterpart of the hidden tests: here the symbol is defined, so the test is compiled,
    /// and reporting it as left out would be a false alarm.
    /// </summary>
    [Theory]
    [MemberData(nameof(SolutionCompileNames))]
    public void WhatTheSolutionsBuildCompilesPasses(string way)
    {
        using var repository = new MadeUpRepository();
        var (inside, source) = SolutionCompiles[way];

        var report = TestProjectChecked(repository, inside, source);

        Assert.Empty(report.Failures);
        // The count shows that the test inside the #if was found, not merely that nothing failed.
        // It is 1 because TestProjectChecked deletes the other test file and TestInside holds a
        // single [Fact].
        Assert.Contains(report.Notes, n => n.StartsWith("The static checks passed", StringComparison.Ordinal) && n.EndsWith(", 1 tests.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Five ways of hiding something share one repository and one run, so each must be reported in
    /// spite of the others.
    /// </summary>
    [Fact]
    public void WhatTheBuildHidesIsSeenThroughItsEvaluation()
    {
        using var repository = new MadeUpRepository();
        repository.Write("Directory.Build.props",
            "<Project>\n  <PropertyGroup>\n    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>\n  </PropertyGroup>\n  <Import Project=\"quiet.props\" Condition=\"Exists('quiet.props')\" />\n</Project>\n");
        repository.Write("quiet.props", "<Project>\n  <PropertyGroup Condition=\"'$(Configuration)' == 'Release'\">\n    <Optimize>true</Optimize>\n  </PropertyGroup>\n</Project>\n");
        // MSBuild picks this file up by itself for command-line builds, so the filter reaches the
        // build though no project file mentions it.
        repository.Write("Directory.Build.rsp", "# a filter for every build here\n-p:VSTestTestCaseFilter=Name!=Turns\n");
        repository.Write(MadeUpRepository.TestProject,
            """
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <IsTestProject>false</IsTestProject>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="xunit" Version="2.9.3" ExcludeAssets="analyzers" />
                <Compile Remove="Physics/WheelTests.cs" />
              </ItemGroup>
            </Project>
            """);
        var failures = ProjectsChecked(repository, MadeUpRepository.TestProject).Failures;

        string[] expected =
        [
            $"CI failed: the test project {MadeUpRepository.TestProject} (it references the test SDK or xUnit) sets IsTestProject to false",
            "CI failed: tests/Platform.Tests/Physics/WheelTests.cs, in the folder of the test project",
            $"CI failed: the build of {MadeUpRepository.TestProject} sets VSTestTestCaseFilter to 'Name!=Turns'",
            $"CI failed: the build of {MadeUpRepository.TestProject} leaves out the analyzers of the package xunit (IncludeAssets \"\", ExcludeAssets \"analyzers\")",
            "CI failed: quiet.props:2, which the build of a test project reads, depends on the build configuration (Condition=\"'$(Configuration)' == 'Release'\")",
        ];
        Assert.All(expected, line => Assert.True(failures.Any(f => f.StartsWith(line, StringComparison.Ordinal)), $"no line starts \"{line}\"; CI said:\n{string.Join('\n', failures)}"));
    }

    [Fact]
    public void TheRepositoryAsItIsPasses()
    {
        var root = AppContext.BaseDirectory;
        // Climbs one folder at a time until one holds the solution; above the file system's root
        // GetDirectoryName returns null, which ends the search with an exception instead of an
        // endless loop.
        while (!File.Exists(Path.Combine(root, Layout.Solution)))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException($"no folder above {AppContext.BaseDirectory} holds {Layout.Solution}");
        }

        // The results go to a temporary folder, so checking the real repository adds no results
        // folder to it.
        var results = Directory.CreateTempSubdirectory("ci-checks-repository-").FullName;
        try
        {
            var listing = Path.Combine(results, "solution.txt");
            File.WriteAllText(listing, SolutionListing(root));

            var report = Program.Projects(new Repository(root), new RunFolders(results), listing);

            Assert.Empty(report.Failures);
            Assert.Contains(report.Notes, n => n.StartsWith("The static checks passed", StringComparison.Ordinal));

            // The projects no pass runs as tests, whose tests the checks after the passes hold to a test project.
            var libraries = new RunFolders(results).ReadLibraries().Select(l => l.Project).ToList();
            // The list is read through a second RunFolders on the same folder, so it has to be
            // what Program.Projects left there.
            Assert.Contains("tests/TestKit/TestKit.csproj", libraries);
            Assert.Contains("src/Game/Game.csproj", libraries);
            Assert.DoesNotContain("tests/Play.Tests/Play.Tests.csproj", libraries);
        }
        finally
        {
            Directory.Delete(results, recursive: true);
        }
    }

    /// <summary>
    /// The directive is passed whole and must open exactly one conditional, since the text closes
    /// it with one #endif.
    /// </summary>
    private static string TestInside(string directive)
        => $"namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{{\n{directive}\n    [Fact]\n    public void Turns() {{ }}\n#endif\n}}\n";

    // The checks before the first pass on a test project that references xUnit, with more elements inside it and one test file.
    private static Report TestProjectChecked(MadeUpRepository repository, string inside, string source)
    {
        repository.Write(MadeUpRepository.TestProject,
            "<Project Sdk=\"Microsoft.NET.Sdk\">\n  <PropertyGroup>\n    <TargetFramework>net10.0</TargetFramework>\n    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>\n  </PropertyGroup>\n"
            + $"  <ItemGroup>\n    <PackageReference Include=\"xunit\" Version=\"2.9.3\" />\n  </ItemGroup>\n{inside}\n</Project>\n");
        // Leaves the file written next as the project's only test file, which the count of 1 test
        // relies on.
        File.Delete(Path.Combine(repository.Root, "tests/Platform.Tests/Mathematics/AngleTests.cs"));
        repository.Write(Test, source);
        return ProjectsChecked(repository, MadeUpRepository.TestProject);
    }

    // The checks before the first pass on the made-up repository, with a support library and a solution of them all.
    private static Report ProjectsChecked(MadeUpRepository repository, params string[] projects)
    {
        repository.Write("tests/TestKit/TestKit.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\">\n  <PropertyGroup>\n    <TargetFramework>net10.0</TargetFramework>\n  </PropertyGroup>\n</Project>\n");
        repository.WriteSolution([.. projects, "tests/TestKit/TestKit.csproj"]);
        var listing = Path.Combine(repository.Root, "solution.txt");
        // Imitates the output of dotnet sln list, two heading lines and then a path per line. It
        // must name the same projects as the solution written above.
        File.WriteAllLines(listing, ["Project(s)", "----------", .. projects, "tests/TestKit/TestKit.csproj"]);
        return Program.Projects(repository.Repository, new RunFolders(Path.Combine(repository.Root, "results")), listing);
    }

    private static string SolutionListing(string root)
    {
        var start = new ProcessStartInfo("dotnet", ["sln", Layout.Solution, "list"]) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting first could hang once it filled a
        // pipe nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "dotnet sln list did not end within 2 minutes");
        Assert.True(process.ExitCode == 0, $"dotnet sln list failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }
}
