namespace Ci.Checks;

/// <summary>An MSBuild file of the repository that a project's build reads, as MSBuild's own XML model reads it.</summary>
internal sealed record MsBuildFile(string Path, IReadOnlyList<MsBuildElement> Elements);
