using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Ci.Checks;

/// <summary>
/// The test hosts of a run that ended before their tests did, as the runner and its blame collector left them in the
/// run's results folder. A results (TRX) file of a run the runner aborted says why among the run's messages: "Test
/// host process crashed", with what the host wrote on its standard error; where the limit per test
/// (<c>--blame-hang-timeout</c>) ended the host, the blame collector says that its inactivity time elapsed. The
/// collector's sequence file, which the results file names, lists the tests in the order they started, those still
/// running when the host ended as not completed: the first of them started first.
/// </summary>
internal static partial class HostEnds
{
    private static readonly XNamespace Trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    /// <summary>Each host of the run in <paramref name="folder"/> that ended before its tests did.</summary>
    public static IReadOnlyList<HostEnd> Under(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var sequences = Directory.EnumerateFiles(folder, "Sequence_*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .GroupBy(Path.GetFileName, StringComparer.Ordinal).ToDictionary(g => g.Key!, g => g.First(), StringComparer.Ordinal);
        var ends = new List<HostEnd>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.trx").Order(StringComparer.Ordinal))
        {
            var document = XDocument.Load(file);
            var messages = document.Descendants(Trx + "RunInfo").Select(info => info.Element(Trx + "Text")?.Value ?? "").ToList();
            var named = document.Descendants(Trx + "UriAttachment").Select(a => Path.GetFileName((string?)a.Element(Trx + "A")?.Attribute("href") ?? ""))
                .Where(sequences.ContainsKey).Distinct(StringComparer.Ordinal).ToList();
            var running = named.SelectMany(name => NotCompleted(sequences[name])).ToList();
            foreach (var name in named)
            {
                sequences.Remove(name);
            }

            var crash = messages.FirstOrDefault(m => m.Contains(Crashed, StringComparison.OrdinalIgnoreCase));
            var byLimit = messages.Any(m => m.Contains(InactivityElapsed, StringComparison.OrdinalIgnoreCase));
            if (crash is not null || byLimit || running.Count > 0)
            {
                var assembly = running.Select(t => t.Source).FirstOrDefault(s => s.Length > 0)
                    ?? document.Descendants(Trx + "TestMethod").Select(m => (string?)m.Attribute("codeBase")).FirstOrDefault(s => !string.IsNullOrEmpty(s));
                ends.Add(new HostEnd(assembly, byLimit, byLimit ? null : Reason(crash), running.Select(t => t.Name).Distinct(StringComparer.Ordinal).ToList()));
            }
        }

        // A sequence file no results file names: its run left no results that say how its host ended.
        foreach (var sequence in sequences.Values)
        {
            var running = NotCompleted(sequence);
            if (running.Count > 0)
            {
                ends.Add(new HostEnd(running[0].Source, false, null, running.Select(t => t.Name).Distinct(StringComparer.Ordinal).ToList()));
            }
        }

        return ends;
    }

    // The runner's words for a host that ended by itself, and its blame collector's for one it ended at the limit.
    private const string Crashed = "Test host process crashed";
    private const string InactivityElapsed = "inactivity time";

    // What the runtime writes as a process ends by itself, and TestKit's framework as a host exits early: the line
    // that says why, after whatever the host's tests wrote on its standard error before.
    private static readonly string[] LastWords = ["Unhandled exception.", "Stack overflow.", "Process terminated.", "The test host is exiting with exit code"];

    // The line of what the host wrote on its standard error (which follows the runner's words) that says why it
    // ended, if any; and the exit code where the host said it.
    private static HostCrash? Reason(string? message)
    {
        if (message is null)
        {
            return null;
        }

        var error = message[(message.IndexOf(Crashed, StringComparison.OrdinalIgnoreCase) + Crashed.Length)..].TrimStart(' ', ':');
        var why = error.Split('\n').Select(l => l.Trim()).LastOrDefault(l => LastWords.Any(w => l.StartsWith(w, StringComparison.Ordinal)));
        var code = ExitCode().Match(message);
        return new HostCrash(why, code.Success ? int.Parse(code.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null);
    }

    [GeneratedRegex(@"exiting with exit code (-?\d+)")]
    private static partial Regex ExitCode();

    private static List<(string Name, string Source)> NotCompleted(string sequence)
        => XDocument.Load(sequence).Descendants("Test")
            .Where(test => string.Equals((string?)test.Attribute("Completed"), "False", StringComparison.OrdinalIgnoreCase))
            .Select(test => ((string?)test.Attribute("DisplayName") ?? (string?)test.Attribute("Name") ?? "", (string?)test.Attribute("Source") ?? ""))
            .ToList();
}
