using System.Text.RegularExpressions;

namespace Ci.Checks;

/// <summary>Which rules of a list a piece of text names, as whole names, in any case.</summary>
internal static class RuleNames
{
    public static IEnumerable<string> Named(string text, IReadOnlyList<string> rules)
        => rules.Where(rule => Regex.IsMatch(text, $"(?<![A-Za-z0-9]){Regex.Escape(rule)}(?![0-9])", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant));
}
