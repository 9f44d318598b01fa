using System.Text.Json;

namespace Ci.Checks;

/// <summary>
/// The probe's build of a test project (ci/Checks/Probe: one more file that breaks each of the discovery rules): it
/// must fail, and its error log (SARIF, the compiler's own) must hold each rule as an error in that file.
/// </summary>
internal static class Probe
{
    /// <summary>The file the probe adds to each test project's build.</summary>
    public const string SourceName = "Probe.cs";

    /// <summary>The diagnostics of a SARIF 2.1 log: rule, level, the file's URI, the message.</summary>
    public static IReadOnlyList<(string Rule, string Level, string File, string Message)> Diagnostics(string sarif)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(sarif));
        var found = new List<(string, string, string, string)>();
        foreach (var run in document.RootElement.GetProperty("runs").EnumerateArray())
        {
            if (!run.TryGetProperty("results", out var results))
            {
                continue;
            }

            foreach (var result in results.EnumerateArray())
            {
                var file = result.TryGetProperty("locations", out var locations) && locations.GetArrayLength() > 0
                    && locations[0].TryGetProperty("physicalLocation", out var physical)
                    && physical.TryGetProperty("artifactLocation", out var artifact) && artifact.TryGetProperty("uri", out var uri)
                    ? uri.GetString() ?? "" : "";
                found.Add((
                    result.TryGetProperty("ruleId", out var rule) ? rule.GetString() ?? "" : "",
                    result.TryGetProperty("level", out var level) ? level.GetString() ?? "" : "warning",
                    file,
                    result.TryGetProperty("message", out var message) && message.TryGetProperty("text", out var text) ? text.GetString() ?? "" : ""));
            }
        }

        return found;
    }

    /// <summary>Reports where the probe's build of <paramref name="project"/> let a rule pass; gives whether each was an error.</summary>
    public static bool Check(Report report, string project, int? exitCode, string sarif)
    {
        if (exitCode is null)
        {
            report.Fail($"the probe's build of {project} left no exit code: it did not run to its end.");
            return false;
        }

        if (!File.Exists(sarif))
        {
            report.Fail($"the probe's build of {project} wrote no error log ({sarif}), so CI cannot tell which xUnit rules it reports: its output is in the probe's build.log.");
            return false;
        }

        var diagnostics = Diagnostics(sarif);
        var errors = diagnostics.Where(d => d.Level == "error" && d.File.EndsWith("/" + SourceName, StringComparison.Ordinal)).Select(d => d.Rule).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (exitCode == 0)
        {
            report.Fail($"the build of {project} passed with a file that breaks the xUnit rules that keep tests discoverable ({string.Join(' ', Layout.DiscoveryRules)}): its analyzers are off, so a test class that is not public, say, would never run.");
            return false;
        }

        var absent = Layout.DiscoveryRules.Where(rule => !errors.Contains(rule)).ToList();
        if (absent.Count > 0)
        {
            var said = errors.Count > 0 ? "" : " Its build said: " + string.Join(" ", diagnostics.Where(d => d.Level == "error").Select(d => $"{d.Rule}: {d.Message}").Distinct().Take(3));
            report.Fail($"the build of {project} reported no error where a file breaks {string.Join(' ', absent)}: an xUnit rule that keeps tests discoverable is off there, or only warns, so a test it would catch would never run.{said}");
            return false;
        }

        return true;
    }
}
