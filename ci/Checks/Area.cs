namespace Ci.Checks;

/// <summary>
/// Tests that run again with instruction sets switched off: those of <paramref name="Project"/> in
/// <paramref name="Namespace"/>, which are the tests of <paramref name="Folder"/> where it is not null.
/// </summary>
internal sealed record Area(string Name, string Project, string Namespace, string? Folder)
{
    /// <summary>The runner's filter that picks the area's tests.</summary>
    public string Filter => $"FullyQualifiedName~{Namespace}.";

    /// <summary>Whether <paramref name="testName"/> (a result's full name) is one of the area's tests.</summary>
    public bool Holds(string testName) => testName.StartsWith(Namespace + ".", StringComparison.Ordinal);
}
