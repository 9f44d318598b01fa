using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Platform.Content;

/// <summary>
/// Reads a content text as an XML document, the one way every XML text of the content is read: no
/// document type (so no entity can expand or fetch anything), at most <see cref="MaxLength"/> characters
/// and <see cref="MaxDepth"/> levels of elements, so that no text, however made, costs more than a
/// bounded, linear read. Every refusal is a <see cref="ContentException"/> naming the file and, where
/// the reader knows it, the line and column. Any thread.
/// </summary>
public static partial class XmlText
{
    /// <summary>The most characters an XML text may have; the shipped texts have a few thousand.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>The deepest nesting of elements an XML text may have (the root is level 1); the shipped texts go three deep.</summary>
    public const int MaxDepth = 64;

    // Comments and processing instructions stay in the tree: dropped, they would leave the texts around
    // them to be joined one piece at a time, which costs the square of their number.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxLength,
    };

    /// <summary>The document of <paramref name="text"/>, whose errors name its content file.</summary>
    /// <param name="text">The text.</param>
    /// <param name="options"><see cref="LoadOptions.SetLineInfo"/> keeps each node's line and column for <see cref="PlaceOf"/>.</param>
    /// <exception cref="ContentException">The text is not UTF-8, too large, too deep or not well-formed XML.</exception>
    public static XDocument Load(TextAsset text, LoadOptions options = LoadOptions.None)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TextPosition.FindInvalidUtf8(text.ByteSpan) is { } bad)
        {
            throw new ContentException(text.File, TextPosition.Describe(text.ByteSpan, bad), "not valid UTF-8 text");
        }

        return Parse(text.Text, text.File, options);
    }

    /// <summary>The place of <paramref name="node"/> as content errors give it ("line 3, column 17"); empty when the document was loaded without line information.</summary>
    public static string PlaceOf(XObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var line = (IXmlLineInfo)node;
        return line.HasLineInfo() ? TextPosition.Format(line.LineNumber, line.LinePosition) : string.Empty;
    }

    /// <summary>The document of <paramref name="text"/>; errors name <paramref name="file"/>.</summary>
    /// <param name="text">The text.</param>
    /// <param name="file">The content file it came from, for errors.</param>
    /// <param name="options"><see cref="LoadOptions.SetLineInfo"/> keeps each node's line and column for <see cref="PlaceOf"/>.</param>
    /// <exception cref="ContentException">The text is too large, too deep or not well-formed XML.</exception>
    public static XDocument Parse(string text, string file, LoadOptions options = LoadOptions.None)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        if (text.Length > MaxLength)
        {
            throw new ContentException(file, string.Empty, string.Create(
                CultureInfo.InvariantCulture,
                $"too large for an XML text: {text.Length} characters, at most {MaxLength}"));
        }

        try
        {
            // The depth is checked before the tree is built, whose cost grows with the square of the depth.
            using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings))
            {
                while (reader.Read())
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                    {
                        var line = (IXmlLineInfo)reader;
                        throw new ContentException(file, TextPosition.Format(line.LineNumber, line.LinePosition), string.Create(
                            CultureInfo.InvariantCulture,
                            $"the elements nest deeper than {MaxDepth} levels"));
                    }
                }
            }

            using var builder = XmlReader.Create(new StringReader(text), ReaderSettings);
            return XDocument.Load(builder, options & LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            // The reader's own words for a refused document type tell how to allow it; the author needs to hear why not.
            var declaration = ex.Message.Contains("DTD", StringComparison.Ordinal) ? text.IndexOf("<!DOCTYPE", StringComparison.Ordinal) : -1;
            if (declaration >= 0)
            {
                throw new ContentException(file, TextPosition.Describe(text, declaration), "it declares a document type, which a content text may not have", ex);
            }

            // The reader appends its own position, which the place gives.
            var place = ex.LineNumber > 0 ? TextPosition.Format(ex.LineNumber, ex.LinePosition) : string.Empty;
            throw new ContentException(file, place, "not well-formed XML: " + TrailingPosition().Replace(ex.Message, string.Empty).TrimEnd('.', ' '), ex);
        }
    }

    [GeneratedRegex(@"\s*Line \d+, position \d+\.\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex TrailingPosition();
}
