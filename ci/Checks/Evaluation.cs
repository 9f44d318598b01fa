using Microsoft.Build.Construction;
using Microsoft.Build.Evaluation;
using Microsoft.Build.Exceptions;

namespace Ci.Checks;

/// <summary>
/// Projects evaluated by MSBuild in this process (the SDK's own, found by <see cref="Msbuild.EnsureRegistered"/>),
/// as the README's <c>dotnet test</c> evaluates them: through the solution (<see cref="SolutionBuild"/>), a root
/// Directory.Build.rsp's properties included.
/// </summary>
internal static class Evaluation
{
    private static readonly string[] Properties =
    [
        "TargetPath", "IsTestProject", "VSTestTestCaseFilter", "RunSettingsFilePath", "VSTestSetting", "VSTestCLIRunSettings",
        "NoWarn", "WarningsNotAsErrors", "TreatWarningsAsErrors", "RunAnalyzers", "RunAnalyzersDuringBuild", "CodeAnalysisRuleSet",
    ];

    // The targets that complete DefineConstants with the framework's symbols (NET, NET10_0, NET10_0_OR_GREATER…)
    // before the compiler runs: the evaluation alone leaves them out.
    private static readonly string[] SymbolTargets = ["AddImplicitDefineConstants"];

    // Runs of targets share the process's build manager, one at a time.
    private static readonly Lock BuildGate = new();

    /// <summary>Evaluates each of <paramref name="projects"/> (relative paths); a project MSBuild cannot evaluate gives its error instead.</summary>
    public static IReadOnlyList<(string Project, ProjectFacts? Facts, string? Error)> Evaluate(Repository repository, IReadOnlyList<string> projects)
    {
        Msbuild.EnsureRegistered();
        return EvaluateRegistered(repository, projects);
    }

    // Apart, so that no MSBuild type is loaded before the locator has said where MSBuild is.
    private static List<(string, ProjectFacts?, string?)> EvaluateRegistered(Repository repository, IReadOnlyList<string> projects)
    {
        // Side by side, each in a collection of its own: an evaluation takes the better part of a second.
        var solution = SolutionBuild.Read(repository, ResponseFile.Properties(Path.Combine(repository.Root, "Directory.Build.rsp")));
        return projects.AsParallel().AsOrdered().Select(path =>
        {
            using var collection = new ProjectCollection(solution.PropertiesOf(repository.Full(path)));
            try
            {
                return (path, Read(repository, path, collection.LoadProject(repository.Full(path))), (string?)null);
            }
            catch (Exception ex) when (ex is InvalidProjectFileException or IOException or UnauthorizedAccessException)
            {
                return (path, (ProjectFacts?)null, ex.Message);
            }
        }).ToList();
    }

    private static ProjectFacts Read(Repository repository, string path, Project project)
    {
        var properties = Properties.ToDictionary(name => name, project.GetPropertyValue, StringComparer.Ordinal);
        var packages = project.GetItems("PackageReference")
            .Select(item => new PackageFact(item.EvaluatedInclude, item.GetMetadataValue("IncludeAssets"), item.GetMetadataValue("ExcludeAssets")))
            .ToList();
        var references = project.GetItems("Reference").Select(item => item.EvaluatedInclude).ToList();
        var compile = project.GetItems("Compile")
            .Select(item => repository.InsideOrNull(item.GetMetadataValue("FullPath")))
            .OfType<string>()
            .Distinct(StringComparer.Ordinal)
            .ToList();
        var settings = project.GetItems("EditorConfigFiles").Concat(project.GetItems("GlobalAnalyzerConfigFiles"))
            .Select(item => item.GetMetadataValue("FullPath"))
            .Select(full => repository.InsideOrNull(full) ?? full)
            .Distinct(StringComparer.Ordinal)
            .ToList();

        // The project file and what it imports from inside the repository, at any depth (what restore wrote into
        // obj/ aside), read as MSBuild's own XML model.
        var roots = new List<ProjectRootElement> { project.Xml };
        roots.AddRange(project.Imports.Select(import => import.ImportedProject));
        var files = roots
            .Select(root => (Root: root, Relative: repository.InsideOrNull(root.FullPath)))
            .Where(file => file.Relative is not null)
            .DistinctBy(file => file.Relative)
            .Select(file => new MsBuildFile(file.Relative!, MsBuildXml.Of(file.Root)))
            .ToList();
        return new ProjectFacts(path, properties, packages, references, compile, settings, files, Symbols(project));
    }

    /// <summary>The preprocessor symbols the compiler gets: DefineConstants as the build's own targets complete it.</summary>
    private static IReadOnlyList<string> Symbols(Project project)
    {
        var instance = project.CreateProjectInstance();
        var targets = SymbolTargets.Where(instance.Targets.ContainsKey).ToArray();
        if (targets.Length > 0)
        {
            lock (BuildGate)
            {
                if (!instance.Build(targets, loggers: []))
                {
                    throw new InvalidProjectFileException($"the targets {string.Join(' ', targets)} of {project.FullPath}, which give the compiler its preprocessor symbols, failed");
                }
            }
        }

        return instance.GetPropertyValue("DefineConstants").Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct(StringComparer.Ordinal).ToList();
    }
}
