namespace Ci.Checks.Tests;

/// <summary>
/// A few files of a made-up repository in a folder of its own, removed at the end: one test project
/// (tests/Area.Tests) with a test file in an area of its own, the support library of <see cref="Layout"/>, and the
/// facts an evaluation of them would give, for the rules to read without MSBuild's evaluation.
/// </summary>
internal sealed class MadeUpRepository : IDisposable
{
    public const string TestProject = "tests/Platform.Tests/Platform.Tests.csproj";

    public const string PlainProject =
        """
        <Project Sdk="Microsoft.NET.Sdk">
          <ItemGroup>
            <PackageReference Include="xunit" Version="2.9.3" />
          </ItemGroup>
        </Project>
        """;

    public MadeUpRepository()
    {
        Root = Directory.CreateTempSubdirectory("ci-checks-").FullName;
        Write(TestProject, PlainProject);
        Write("tests/Platform.Tests/Physics/WheelTests.cs", "namespace Platform.Tests.Physics;\n\npublic sealed class WheelTests\n{\n    [Fact]\n    public void Turns() { }\n}\n");
        Write("tests/Platform.Tests/Mathematics/AngleTests.cs", "namespace Platform.Tests.Mathematics;\n\npublic sealed class AngleTests\n{\n    [Fact]\n    public void Wraps() { }\n}\n");
        Write("tests/TestKit/TestKit.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\" />\n");
        Write(".editorconfig", "root = true\n\n[*.cs]\nindent_size = 4\n");
        Solution = [TestProject, "tests/TestKit/TestKit.csproj"];
        Properties = new(StringComparer.Ordinal) { ["TreatWarningsAsErrors"] = "true", ["IsTestProject"] = "true" };
    }

    public string Root { get; }

    public Repository Repository => new(Root);

    /// <summary>The projects the solution lists.</summary>
    public List<string> Solution { get; }

    /// <summary>The test project's evaluated properties.</summary>
    public Dictionary<string, string> Properties { get; }

    /// <summary>The test project's package references, as evaluated.</summary>
    public List<PackageFact> Packages { get; } = [new("xunit", "", ""), new("Microsoft.NET.Test.Sdk", "", "")];

    /// <summary>The preprocessor symbols the projects' compiler gets, as a Debug build for .NET 10 gives them.</summary>
    public List<string> Symbols { get; } = ["TRACE", "DEBUG", "NET", "NET10_0", "NETCOREAPP", "NET10_0_OR_GREATER"];

    /// <summary>Files of the test project's folder that its evaluation leaves out of Compile.</summary>
    public List<string> NotCompiled { get; } = [];

    /// <summary>More MSBuild files of the repository that the test project's build imports.</summary>
    public List<string> Imports { get; } = [];

    /// <summary>More projects of the repository, with whether each references xUnit.</summary>
    public List<(string Path, bool ReferencesXunit)> Others { get; } = [];

    /// <summary>Writes Quarvel.sln with <paramref name="projects"/>, each built in Debug for any CPU, as the solution's default configuration.</summary>
    public void WriteSolution(params string[] projects)
    {
        var ids = projects.Select((_, i) => "{00000000-0000-0000-0000-" + (i + 1).ToString("D12", System.Globalization.CultureInfo.InvariantCulture) + "}").ToList();
        string[] lines =
        [
            "Microsoft Visual Studio Solution File, Format Version 12.00",
            .. projects.Zip(ids).SelectMany(p => (string[])[$"Project(\"{{FAE04EC0-301F-11D3-BF4B-00C04F79EFBC}}\") = \"{Path.GetFileNameWithoutExtension(p.First)}\", \"{p.First.Replace('/', '\\')}\", \"{p.Second}\"", "EndProject"]),
            "Global",
            "\tGlobalSection(SolutionConfigurationPlatforms) = preSolution",
            "\t\tDebug|Any CPU = Debug|Any CPU",
            "\tEndGlobalSection",
            "\tGlobalSection(ProjectConfigurationPlatforms) = postSolution",
            .. ids.SelectMany(id => (string[])[$"\t\t{id}.Debug|Any CPU.ActiveCfg = Debug|Any CPU", $"\t\t{id}.Debug|Any CPU.Build.0 = Debug|Any CPU"]),
            "\tEndGlobalSection",
            "EndGlobal",
        ];
        Write(Layout.Solution, string.Join('\n', lines) + "\n");
    }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>What the static checks say of the repository as it stands, the faults alone.</summary>
    public IReadOnlyList<string> Check() => Checked().Failures;

    public Report Checked()
    {
        var repository = Repository;
        var compiled = repository.Files(n => n.EndsWith(".cs", StringComparison.Ordinal), "tests").Except(NotCompiled).ToList();
        var evaluated = new List<(string, ProjectFacts?, string?)>
        {
            (TestProject, Facts(TestProject, Properties, Packages, compiled.Where(f => f.StartsWith("tests/Platform.Tests/", StringComparison.Ordinal)).ToList(), [TestProject, .. Imports]), null),
        };
        if (File.Exists(Path.Combine(Root, "tests/TestKit/TestKit.csproj")))
        {
            evaluated.Add(("tests/TestKit/TestKit.csproj", Facts("tests/TestKit/TestKit.csproj", new() { ["TreatWarningsAsErrors"] = "true" }, [new("xunit.extensibility.core", "", "")], [], ["tests/TestKit/TestKit.csproj"]), null));
        }

        foreach (var (path, xunit) in Others)
        {
            evaluated.Add((path, Facts(path, new(), xunit ? [new("xunit", "", "")] : [], [], [path]), null));
        }

        return new StaticChecks(repository, Solution, evaluated).Run();
    }

    private ProjectFacts Facts(string path, Dictionary<string, string> properties, List<PackageFact> packages, List<string> compile, List<string> files)
        => new(path, properties, packages, [], compile, [], files.Select(f => new MsBuildFile(f, MsBuildXml.Elements(Path.Combine(Root, f)))).ToList(), Symbols);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
