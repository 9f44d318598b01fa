using System.Diagnostics;

namespace Ci.Checks.Tests;

/// <summary>
/// The checks before the first pass on projects that MSBuild itself evaluates: what a made-up repository's build
/// hides is seen through its imports and its response file, and the repository as it is passes.
/// </summary>
public sealed class EvaluationTests
{
    [Fact]
    public void WhatTheBuildHidesIsSeenThroughItsEvaluation()
    {
        using var repository = new MadeUpRepository();
        repository.Write("Directory.Build.props",
            "<Project>\n  <PropertyGroup>\n    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>\n  </PropertyGroup>\n  <Import Project=\"quiet.props\" Condition=\"Exists('quiet.props')\" />\n</Project>\n");
        repository.Write("quiet.props", "<Project>\n  <PropertyGroup Condition=\"'$(Configuration)' == 'Release'\">\n    <Optimize>true</Optimize>\n  </PropertyGroup>\n</Project>\n");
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
        repository.Write("tests/TestKit/TestKit.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\">\n  <PropertyGroup>\n    <TargetFramework>net10.0</TargetFramework>\n  </PropertyGroup>\n</Project>\n");
        var listing = Path.Combine(repository.Root, "solution.txt");
        File.WriteAllLines(listing, ["Project(s)", "----------", MadeUpRepository.TestProject, "tests/TestKit/TestKit.csproj"]);

        var failures = Program.Projects(repository.Repository, new RunFolders(Path.Combine(repository.Root, "results")), listing).Failures;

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
        while (!File.Exists(Path.Combine(root, Layout.Solution)))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException($"no folder above {AppContext.BaseDirectory} holds {Layout.Solution}");
        }

        var results = Directory.CreateTempSubdirectory("ci-checks-repository-").FullName;
        try
        {
            var listing = Path.Combine(results, "solution.txt");
            File.WriteAllText(listing, SolutionListing(root));

            var report = Program.Projects(new Repository(root), new RunFolders(results), listing);

            Assert.Empty(report.Failures);
            Assert.Contains(report.Notes, n => n.StartsWith("The static checks passed", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(results, recursive: true);
        }
    }

    private static string SolutionListing(string root)
    {
        var start = new ProcessStartInfo("dotnet", ["sln", Layout.Solution, "list"]) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "dotnet sln list did not end within 2 minutes");
        Assert.True(process.ExitCode == 0, $"dotnet sln list failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }
}
