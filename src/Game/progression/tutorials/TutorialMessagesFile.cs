using System.Globalization;
using System.Xml.Linq;
using Platform.Content;
using Platform.Mathematics;
using UlvaneEngine;

namespace Quarvel.Tutorials;

/// <summary>
/// Reads a tutorial message file: a root "messages" whose "message" children carry an "id", the text as content
/// and the optional "pivot", "anchor" and "position" ("x,y") and "maxWidth". Numbers are read in the invariant
/// culture: the files are authored once and read on phones of every locale. Bad content is logged and read as
/// far as it safely goes; nothing throws. The file is read with the content's XML limits, so no file costs
/// more than a bounded read.
/// </summary>
internal static class TutorialMessagesFile
{
    private const string RootName = "messages";
    private const string MessageName = "message";
    private const string IdAttribute = "id";
    private const string PivotAttribute = "pivot";
    private const string AnchorAttribute = "anchor";
    private const string PositionAttribute = "position";
    private const string MaxWidthAttribute = "maxWidth";

    // The most characters of a message id a warning quotes.
    private const int MaxQuotedIdLength = 60;

    private static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    /// <summary>Adds the messages of <paramref name="file"/> to <paramref name="messages"/> by id, a later one replacing an earlier one.</summary>
    public static void Read(TextAsset file, string tutorialId, Dictionary<string, TutorialMessage> messages)
    {
        XDocument document;
        try
        {
            document = XmlText.Load(file, LoadOptions.SetLineInfo);
        }
        catch (ContentException ex)
        {
            // The error names the file and the place in it.
            UeDebug.LogWarningFormat("Could not read the tutorial messages for tutorial \"{0}\", so it has no messages: {1}", tutorialId, ex.Message);
            return;
        }

        var root = document.Root;
        if (root is null || root.Name != RootName)
        {
            // The file is the line's context: a tutorial may bring a file of its own.
            UeDebug.LogWarning("Could not find <messages> root in the tutorial messages file.", file);
            return;
        }

        foreach (var element in root.Elements())
        {
            var id = element.Attribute(IdAttribute)?.Value;
            if (element.Name.LocalName != MessageName || id is null)
            {
                continue;
            }

            var pivot = ReadVector(file, element, PivotAttribute, id, DefaultPivot);
            messages[id] = new TutorialMessage(id, element.Value.TrimStart(' '))
            {
                Pivot = pivot,
                Anchor = ReadVector(file, element, AnchorAttribute, id, pivot),
                Position = ReadVector(file, element, PositionAttribute, id, Vector2.Zero),
                MaxWidth = ReadMaxWidth(file, element, id),
            };
        }
    }

    // Blanks anywhere are dropped, so " 10 , -20 " reads as "10,-20". A part that is no number reads as 0.
    private static Vector2 ReadVector(TextAsset file, XElement element, string attribute, string id, Vector2 fallback)
    {
        var found = element.Attribute(attribute);
        if (found is null)
        {
            return fallback;
        }

        var parts = RemoveBlanks(found.Value).Split(',');
        if (parts.Length != 2)
        {
            WarnInvalid(file, found, id);
            return fallback;
        }

        var isXNumber = TryReadNumber(parts[0], out var x);
        var isYNumber = TryReadNumber(parts[1], out var y);
        if (!isXNumber || !isYNumber)
        {
            WarnInvalid(file, found, id);
        }

        return new Vector2(x, y);
    }

    private static float ReadMaxWidth(TextAsset file, XElement element, string id)
    {
        var found = element.Attribute(MaxWidthAttribute);
        if (found is null)
        {
            return TutorialMessage.NoMaxWidth;
        }

        if (!TryReadNumber(found.Value, out var width))
        {
            WarnInvalid(file, found, id);
            return TutorialMessage.NoMaxWidth;
        }

        return width;
    }

    // NaN and the infinities parse, but no box can be placed or sized by them: they count as no number.
    private static bool TryReadNumber(string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    private static string RemoveBlanks(string value)
    {
        var builder = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (!char.IsWhiteSpace(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    // The file and the attribute's place come first, as in the content's own errors; the id is cut as they cut quoted texts.
    private static void WarnInvalid(TextAsset file, XAttribute attribute, string id)
    {
        var place = XmlText.PlaceOf(attribute);
        var shownId = id.Length > MaxQuotedIdLength ? id[..MaxQuotedIdLength] + "…" : id;
        UeDebug.LogWarning(file.File + ": " + (place.Length == 0 ? string.Empty : place + ": ") + string.Format(CultureInfo.InvariantCulture, "Invalid {0} for message \"{1}\".", attribute.Name.LocalName, shownId), file);
    }
}
