using Microsoft.Build.Construction;
using Microsoft.Build.Evaluation;
using Microsoft.Build.Exceptions;

namespace Ci.Checks;

/// <summary>
/// Projects evaluated by MSBuild in this process (the SDK's own, found by <see cref="Msbuild.EnsureRegistered"/>),
/// as <c>dotnet test</c> would evaluate them for a Debug build, a root Directory.Build.rsp's properties included.
/// </summary>
internal static class Evaluation
{
    private static readonly string[] Properties =
    [
        "TargetPath", "IsTestProject", "VSTestTestCaseFilter", "RunSettingsFilePath", "VSTestSetting", "VSTestCLIRunSettings",
        "NoWarn", "WarningsNotAsErrors", "TreatWarningsAsErrors", "RunAnalyzers", "RunAnalyzersDuringBuild", "CodeAnalysisRuleSet",
    ];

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
        var global = ResponseFile.Properties(Path.Combine(repository.Root, "Directory.Build.rsp"));
        return projects.AsParallel().AsOrdered().Select(path =>
        {
            using var collection = new ProjectCollection(global);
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
        return new ProjectFacts(path, properties, packages, references, compile, settings, files);
    }
}
