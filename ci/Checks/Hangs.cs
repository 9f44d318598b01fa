using System.Xml.Linq;

namespace Ci.Checks;

/// <summary>
/// The tests a run's limit per test (<c>--blame-hang-timeout</c>) stopped: the blame collector's sequence files,
/// anywhere under the run's results folder, list the tests in the order they started, and mark those still
/// running when the test host was ended as not completed. The first of them started first: the one that hung.
/// </summary>
internal static class Hangs
{
    /// <summary>The tests not completed in the sequence files under <paramref name="folder"/>, the one that hung first; each by its display name.</summary>
    public static IReadOnlyList<string> Under(string folder)
        => !Directory.Exists(folder)
            ? []
            : Directory.EnumerateFiles(folder, "Sequence_*.xml", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .SelectMany(file => XDocument.Load(file).Descendants("Test"))
                .Where(test => string.Equals((string?)test.Attribute("Completed"), "False", StringComparison.OrdinalIgnoreCase))
                .Select(test => (string?)test.Attribute("DisplayName") ?? (string?)test.Attribute("Name") ?? "")
                .Distinct(StringComparer.Ordinal)
                .ToList();
}
