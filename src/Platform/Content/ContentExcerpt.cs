using System.Globalization;
using System.Text.RegularExpressions;

namespace Platform.Content;

/// <summary>
/// Keeps content errors short whatever the content holds: a quoted text (a member name, a value, an id) or
/// a member name in a place longer than <see cref="MaxQuotedLength"/> characters is cut to its start, and a
/// place or reason longer than <see cref="MaxLength"/> to its start with its length. Any thread.
/// </summary>
internal static partial class ContentExcerpt
{
    /// <summary>The most characters of a quoted text an error shows: enough to recognise any authored name.</summary>
    public const int MaxQuotedLength = 60;

    /// <summary>The most characters of a place or a reason: the longest ones the loader makes are a few hundred.</summary>
    public const int MaxLength = 2000;

    /// <summary>A reason with every long quoted text cut and the whole bounded.</summary>
    public static string Of(string text)
        => text.Length <= MaxQuotedLength
            ? text
            : Bound(Quoted().Replace(text, static m => m.Length <= MaxQuotedLength + 2 ? m.Value : string.Concat(m.ValueSpan[..(MaxQuotedLength + 1)], "…", m.ValueSpan[^1..])));

    /// <summary>A place (a member path such as <c>objects[0].Speed</c>) with every long member name cut and the whole bounded.</summary>
    public static string OfPlace(string place)
        => place.Length <= MaxQuotedLength
            ? place
            : Bound(LongSegment().Replace(place, static m => string.Concat(m.ValueSpan[..MaxQuotedLength], "…")));

    private static string Bound(string cut)
        => cut.Length <= MaxLength
            ? cut
            : string.Create(CultureInfo.InvariantCulture, $"{cut[..MaxLength]}… ({cut.Length} characters)");

    /// <summary>
    /// A text between double quotes on one line, or between single quotes without a blank (the XML reader
    /// quotes names so; prose between two apostrophes has blanks). Matched from the left, so quotes pair up.
    /// </summary>
    [GeneratedRegex("\"[^\"\\n]*\"|'[^'\\s]*'", RegexOptions.CultureInvariant)]
    private static partial Regex Quoted();

    /// <summary>A member name or index of a place longer than <see cref="MaxQuotedLength"/>.</summary>
    [GeneratedRegex("[^.\\[\\]]{61,}", RegexOptions.CultureInvariant)]
    private static partial Regex LongSegment();
}
