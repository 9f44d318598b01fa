using System.Text;
using System.Xml;
using System.Xml.Linq;
using Platform.Content;
using Platform.Scenes;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Ads;

/// <summary>
/// Build-time tool: lists the ad-network identifiers of an XML property list (the "string" of each entry
/// of the root), one per line, in the log. Not part of the running game.
/// </summary>
public class SkAdNetworkXmlExtractor : Behaviour
{
    /// <summary>The XML text to read (authored).</summary>
    public TextAsset? Input;

    /// <summary>
    /// Logs the identifiers as one information line. Without input, or without a root element, an error is
    /// logged instead; a text that is not XML throws the parser's error.
    /// </summary>
    /// <exception cref="XmlException">The input is not well-formed XML.</exception>
    public void Parse()
    {
        if (!Input.IsAlive())
        {
            BvDebug.LogError("No input provided.", this);
            return;
        }

        // An empty text is a document without a root, not a parse failure.
        var text = Input.Text;
        var root = string.IsNullOrWhiteSpace(text) ? null : Load(text).Root;
        if (root is null)
        {
            BvDebug.LogError("No root element found.", this);
            return;
        }

        var output = new StringBuilder();
        foreach (var entry in root.Elements())
        {
            var value = entry.Element("string")?.Value;
            if (!string.IsNullOrEmpty(value))
            {
                output.Append(value).Append('\n');
            }
        }

        BvDebug.Log(output.ToString(), this);
    }

    private static XDocument Load(string text)
    {
        // A property list names Apple's document type; it is skipped, never fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }
}
