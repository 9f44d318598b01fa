using System.Xml;
using System.Xml.Linq;

namespace Ci.Checks;

/// <summary>The lines of an analyzer settings file (.editorconfig, .globalconfig, a rule set) that change one of the rules, or every analyzer's severity at once.</summary>
internal static class AnalyzerSettings
{
    private static readonly string[] Wholesale = ["dotnet_analyzer_diagnostic.severity", "dotnet_analyzer_diagnostic.category-usage.severity"];

    public static IEnumerable<(int Line, string Text)> Changes(string path, IReadOnlyList<string> rules)
    {
        if (path.EndsWith(".ruleset", StringComparison.OrdinalIgnoreCase))
        {
            return RuleSet(path, rules);
        }

        // An .editorconfig or .globalconfig line: a key, '=', a value; '#' and ';' start a comment line.
        return File.ReadAllLines(path)
            .Select((text, index) => (Line: index + 1, Text: text.Trim()))
            .Where(line => line.Text.Length > 0 && line.Text[0] is not ('#' or ';'))
            .Where(line => RuleNames.Named(line.Text, rules).Any()
                || Wholesale.Any(w => line.Text.Replace(" ", "", StringComparison.Ordinal).StartsWith(w + "=", StringComparison.OrdinalIgnoreCase)))
            .ToList();
    }

    private static IEnumerable<(int Line, string Text)> RuleSet(string path, IReadOnlyList<string> rules)
    {
        XDocument document;
        try
        {
            document = XDocument.Load(path, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            return [(ex.LineNumber, "a rule set that is no XML: " + ex.Message)];
        }

        return document.Descendants()
            .Where(e => e.Attributes().Any(a => RuleNames.Named(a.Value, rules).Any()))
            .Select(e => (((IXmlLineInfo)e).LineNumber, e.ToString(SaveOptions.DisableFormatting)))
            .ToList();
    }
}
