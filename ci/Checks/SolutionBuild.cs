using Microsoft.Build.Construction;

namespace Ci.Checks;

/// <summary>
/// The global properties the README's <c>dotnet test</c> gives each project, as the solution's build gives them
/// (read from that command's binary log): the solution's names and paths, <c>BuildingSolutionFile</c>, and the
/// configuration and platform that the solution's default configuration maps the project to. A project's build
/// can read any of them, so the evaluation must see them: a <c>Condition</c> on <c>$(SolutionName)</c> is seen.
/// </summary>
internal sealed class SolutionBuild
{
    private readonly Dictionary<string, string> common;
    private readonly Dictionary<string, (string Configuration, string Platform)> mapped;

    private SolutionBuild(Dictionary<string, string> common, Dictionary<string, (string, string)> mapped)
    {
        this.common = common;
        this.mapped = mapped;
    }

    /// <summary>
    /// Reads the solution of <paramref name="repository"/> with MSBuild's own parser; <paramref name="commandLine"/>
    /// is what a root Directory.Build.rsp gives every command, which may choose the solution's configuration.
    /// </summary>
    public static SolutionBuild Read(Repository repository, IReadOnlyDictionary<string, string> commandLine)
    {
        Msbuild.EnsureRegistered();
        return Parse(repository.Full(Layout.Solution), commandLine);
    }

    // What cannot be read is no answer: the checks fail, saying what and where.
    private static SolutionBuild Parse(string path, IReadOnlyDictionary<string, string> commandLine)
    {
        try
        {
            return ParseRegistered(path, commandLine);
        }
        catch (Microsoft.Build.Exceptions.InvalidProjectFileException ex)
        {
            throw new InvalidOperationException($"MSBuild cannot read {Layout.Solution}, so CI cannot evaluate the projects as its build does: {ex.Message}", ex);
        }
    }

    // Apart, so that no MSBuild type is loaded before the locator has said where MSBuild is.
    private static SolutionBuild ParseRegistered(string path, IReadOnlyDictionary<string, string> commandLine)
    {
        var solution = SolutionFile.Parse(path);
        var configuration = commandLine.GetValueOrDefault("Configuration") ?? solution.GetDefaultConfigurationName();
        var platform = commandLine.GetValueOrDefault("Platform") ?? solution.GetDefaultPlatformName();
        var common = new Dictionary<string, string>(commandLine, StringComparer.OrdinalIgnoreCase)
        {
            ["SolutionDir"] = Path.GetDirectoryName(path) + Path.DirectorySeparatorChar,
            ["SolutionExt"] = Path.GetExtension(path),
            ["SolutionFileName"] = Path.GetFileName(path),
            ["SolutionName"] = Path.GetFileNameWithoutExtension(path),
            ["SolutionPath"] = path,
            ["BuildingSolutionFile"] = "true",
            ["Configuration"] = configuration,
        };
        var mapped = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var project in solution.ProjectsInOrder.Where(p => p.ProjectType != SolutionProjectType.SolutionFolder))
        {
            if (project.ProjectConfigurations.TryGetValue($"{configuration}|{platform}", out var inSolution))
            {
                mapped[Path.GetFullPath(project.AbsolutePath)] = (inSolution.ConfigurationName, inSolution.PlatformName);
            }
        }

        return new SolutionBuild(common, mapped);
    }

    /// <summary>The global properties of <paramref name="fullPath"/>'s build; a project outside the solution gets the solution's configuration alone.</summary>
    public Dictionary<string, string> PropertiesOf(string fullPath)
    {
        var properties = new Dictionary<string, string>(common, StringComparer.OrdinalIgnoreCase);
        if (mapped.TryGetValue(fullPath, out var build))
        {
            properties["Configuration"] = build.Configuration;
            properties["Platform"] = build.Platform;
        }

        return properties;
    }
}
