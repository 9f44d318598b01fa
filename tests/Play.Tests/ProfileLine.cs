using System.Globalization;
using System.Text.RegularExpressions;

namespace Play.Tests;

/// <summary>The account's line on the profile of a match: "Profile: 1000 dollars before, 1540 after; …".</summary>
internal static partial class ProfileLine
{
    /// <summary>The dollars before and after the match, as the account of <paramref name="output"/> gives them; <paramref name="error"/> is shown when there is no such line.</summary>
    public static (int Before, int After) Dollars(string output, string error = "")
    {
        var line = Line().Match(output);
        Assert.True(line.Success, output + error);
        return (int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^Profile: (\d+) dollars before, (\d+) after;", RegexOptions.Multiline)]
    private static partial Regex Line();
}
