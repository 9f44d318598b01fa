/*
 * Checks what the property-list extractor logs for a good, a missing, an empty and a malformed
 * input. Each test puts the tool on a new scene object, calls Parse and looks at the host's log or
 * at the exception. Where a single log entry is asserted, it also proves that nothing else was
 * logged.
 */
using System.Xml;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Native;

/// <summary>The build-time tool that lists the ad-network identifiers of a property list.</summary>
public sealed class SkAdNetworkXmlExtractorTests : HostTestBase
{
    [Fact]
    public void Each_entry_with_a_string_gives_one_line_of_the_one_information_line()
    {
        // The four entries have one string, none, two and an empty one. Only the first string of
        // an entry counts and an empty one gives no line, so two identifiers remain, in document
        // order, each ended by a line feed.
        var tool = Tool("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <array>
              <dict><key>SKAdNetworkIdentifier</key><string>cstr6suwn9.skadnetwork</string></dict>
              <dict><key>SKAdNetworkIdentifier</key></dict>
              <dict><key>SKAdNetworkIdentifier</key><string>4fzdc2evr5.skadnetwork</string><string>second</string></dict>
              <dict><string></string></dict>
            </array>
            """);

        tool.Parse();

        var line = Assert.Single(Host.Log.Snapshot());
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("cstr6suwn9.skadnetwork\n4fzdc2evr5.skadnetwork\n", line.Message);
    }

    [Theory]
    [InlineData(null, "No input provided.")]
    [InlineData("", "No root element found.")]
    [InlineData("  \n ", "No root element found.")]
    public void Without_input_or_root_an_error_is_logged(string? text, string error)
    {
        // The null row leaves Input unset; the other rows supply an asset whose text is empty or
        // blank, which must end in the missing-root message and not in a parser exception.
        var tool = text is null ? new SceneObject("Tool").AddComponent<SkAdNetworkXmlExtractor>() : Tool(text);

        tool.Parse();

        var line = Assert.Single(Host.Log.Snapshot());
        Assert.Equal((LogLevel.Error, error), (line.Level, line.Message));
    }

    [Fact]
    public void A_text_that_is_not_xml_fails_the_tool_with_the_parsers_error()
    {
        var tool = Tool("<array><dict>");

        // Unclosed elements are not turned into a log message as a missing root is: the exception
        // leaves Parse and reaches the caller.
        Assert.Throws<XmlException>(tool.Parse);
    }

    private static SkAdNetworkXmlExtractor Tool(string text)
    {
        var tool = new SceneObject("Tool").AddComponent<SkAdNetworkXmlExtractor>();
        tool.Input = new TextAsset("SkAdNetworkItems", text);
        return tool;
    }
}
