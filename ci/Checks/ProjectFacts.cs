namespace Ci.Checks;

/// <summary>
/// What MSBuild's evaluation makes of a project, without building it: the properties CI reads, the package and
/// assembly references, the files it compiles and reads analyzer settings from, and the MSBuild files of the
/// repository its build reads (the project file and its imports), and the preprocessor symbols its compiler gets.
/// Paths are relative to the repository where they lie in it.
/// </summary>
internal sealed record ProjectFacts(
    string Path,
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyList<PackageFact> Packages,
    IReadOnlyList<string> References,
    IReadOnlyList<string> Compile,
    IReadOnlyList<string> SettingsFiles,
    IReadOnlyList<MsBuildFile> Files,
    IReadOnlyList<string> Symbols)
{
    /// <summary>An evaluated property, empty where unset.</summary>
    public string Property(string name) => Properties.TryGetValue(name, out var value) ? value : "";

    /// <summary>The folder of the project, relative to the repository.</summary>
    public string Folder => System.IO.Path.GetDirectoryName(Path)?.Replace('\\', '/') ?? "";

    private static readonly string[] TestPackages = ["Microsoft.NET.Test.Sdk", "xunit"];

    /// <summary>
    /// Whether it is a test project by what it references, whatever it says of itself: the test SDK or xUnit (as
    /// evaluated, or named by a PackageReference of its MSBuild files under any condition), or IsTestProject true.
    /// </summary>
    public bool ReferencesTestFramework =>
        Packages.Any(package => IsTestPackage(package.Name))
        || References.Any(reference => reference.Contains("xunit", StringComparison.OrdinalIgnoreCase))
        || Files.SelectMany(file => file.Elements).Any(element => element is { Kind: MsBuildElementKind.Item, Name: "PackageReference" }
            && element.Values.Count > 0 && element.Values[0].Split(';').Any(name => IsTestPackage(name.Trim())))
        || string.Equals(Property("IsTestProject"), "true", StringComparison.OrdinalIgnoreCase);

    private static bool IsTestPackage(string name) => TestPackages.Any(test => string.Equals(name, test, StringComparison.OrdinalIgnoreCase))
        || name.StartsWith("xunit.", StringComparison.OrdinalIgnoreCase);
}
