/*
 * Checks which XML texts XmlText.Load accepts and how it words a refusal. Texts are written to a
 * real Settings.xml and loaded as a TextAsset first, so errors can name the file. Cases are built
 * from MaxDepth and MaxLength to sit at the limits or just past them, but some expected messages
 * spell out the resulting numbers and must change with those constants.
 */
using Platform.Content;
using TestKit;

namespace Platform.Tests.Content;

/// <summary>XML texts of the content: read within their limits, every refusal naming the file and the place.</summary>
public sealed class XmlTextTests : HostTestBase
{
    private static readonly string Deepest = Nested(XmlText.MaxDepth);

    /// <summary>
    /// The columns follow from the texts. For depth 65, the 64 tags before the last take 192
    /// characters, so its name starts at column 194. The oversized text is 1048576 characters plus
    /// 7 for its tags, giving 1048583. The long name leaves its text 2 characters short of the
    /// limit, so the mismatched tag is reported rather than the size.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "<settings><properties></settings>", "Settings.xml: line 1, column 25: not well-formed XML: The 'properties' start tag on line 1 position 12 does not match the end tag of 'settings'" },
        { "<settings>", "Settings.xml: line 1, column 11: not well-formed XML: Unexpected end of file has occurred. The following elements are not closed: settings" },
        { "", "Settings.xml: not well-formed XML: Root element is missing" },
        { "<?xml version=\"1.0\"?>\n<!DOCTYPE settings [<!ENTITY big \"boom\">]><settings/>", "Settings.xml: line 2, column 1: it declares a document type, which a content text may not have" },
        { Nested(XmlText.MaxDepth + 1), "Settings.xml: line 1, column 194: the elements nest deeper than 64 levels" },
        { "<a>" + new string('x', XmlText.MaxLength) + "</a>", "Settings.xml: too large for an XML text: 1048583 characters, at most 1048576" },

        // A name that fills the text is quoted by its start only.
        { "<" + new string('n', XmlText.MaxLength - 8) + "></b>", "Settings.xml: line 1, column 1048573: not well-formed XML: The '" + new string('n', 60) + "…' start tag on line 1 position 2 does not match the end tag of 'b'" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void ATextBeyondTheFormatOrItsLimitsIsRefusedWithItsFileAndPlace(string text, string expected)
    {
        var error = Assert.Throws<ContentException>(() => XmlText.Load(Text(text)));
        Assert.Equal(expected, error.Message);
        Assert.Equal("Settings.xml", error.File);
    }

    [Fact]
    public void BytesThatAreNotUtf8AreRefusedAtTheirPlace()
    {
        var root = ContentFixtures.Folder();
        File.WriteAllBytes(Path.Combine(root, "Settings.xml"), [.. "<settings>\n  <properties a=\""u8, 0xC3, .. "\"/></settings>"u8]);
        var text = (TextAsset)new ContentLoader(root).LoadDocument("Settings").Asset!;

        // The bad byte is reported by XmlText.Load; loading the asset before it succeeds.
        Assert.Equal("Settings.xml: line 2, column 18: not valid UTF-8 text", Assert.Throws<ContentException>(() => XmlText.Load(text)).Message);
    }

    [Fact]
    public void TextsUpToTheLimitsAreReadWithTheirCommentsAndInstructions()
    {
        // Each element holds just the next one, so counting them gives the depth.
        Assert.Equal(XmlText.MaxDepth, XmlText.Load(Text(Deepest)).Root!.DescendantsAndSelf().Count());

        // The opening and closing tags take 7 characters, so the whole text is exactly MaxLength
        // long.
        var largest = "<a>" + new string('x', XmlText.MaxLength - 7) + "</a>";
        Assert.Equal(XmlText.MaxLength - 7, XmlText.Load(Text(largest)).Root!.Value.Length);

        // Kept in the tree, so the texts between them stay apart and the element's text is all of them.
        var root = XmlText.Load(Text("<m>one<!-- note -->two<?pi x?>three</m>")).Root!;
        // Three texts, a comment and an instruction make five nodes.
        Assert.Equal(5, root.Nodes().Count());
        Assert.Equal("onetwothree", root.Value);
    }

    private static TextAsset Text(string text)
    {
        var root = ContentFixtures.Folder(("Settings.xml", text));
        return (TextAsset)new ContentLoader(root).LoadDocument("Settings").Asset!;
    }

    /// <summary>
    /// Nested(2) gives \"&lt;a&gt;&lt;a&gt;&lt;/a&gt;&lt;/a&gt;\", so depth counts the root element
    /// too.
    /// </summary>
    private static string Nested(int depth) => string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
}
