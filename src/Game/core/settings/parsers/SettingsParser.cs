using System.Xml.Linq;

namespace UlvaneEngine.Core.Settings.Parsers;

/// <summary>
/// Fills a <see cref="SettingsContainer"/> from a parsed "Settings" document: root "settings", one
/// "properties" element, and "prop" elements with the attributes "name" and "value" (a prop without both
/// is skipped; a later prop replaces an earlier one of the same name). Other elements and attributes are
/// ignored. Main thread only.
/// </summary>
public sealed class SettingsParser
{
    public const string RootElementName = "settings";
    public const string SettingsElementName = "properties";
    public const string SettingElementName = "prop";

    private const string NameAttribute = "name";
    private const string ValueAttribute = "value";

    private readonly SettingsContainer container;
    private XElement? root;

    public SettingsParser(SettingsContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        this.container = container;
    }

    /// <summary>Whether the document has a root element whose local name is "settings".</summary>
    public static bool IsCompatible(XDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return document.Root is { } element && element.Name.LocalName == RootElementName;
    }

    /// <summary>
    /// Fills the container from <paramref name="document"/>. False, writing nothing, when the document is
    /// not a settings document (the caller reports it); otherwise the result of <see cref="ParseSettings"/>.
    /// </summary>
    public bool TryParse(XDocument document)
    {
        if (!IsCompatible(document))
        {
            return false;
        }

        root = document.Root;
        var parsed = ParseSettings();
        if (parsed && SettingsManager.IsLoggingEnabled)
        {
            UeDebug.LogFormat("Loaded {0} global setting(s) and {1} ad placement(s).", container.GetSettings().Count, container.AdPlacements.Count);
        }

        return parsed;
    }

    /// <summary>
    /// Adds every complete "prop" of the root's first "properties" element, in document order; false with
    /// an error when there is no "properties" element.
    /// </summary>
    public bool ParseSettings()
    {
        var properties = root is null ? null : FirstChild(root, SettingsElementName);
        if (properties is null)
        {
            LogParseError("Settings element \"{0}\" could not be found.", SettingsElementName);
            return false;
        }

        foreach (var prop in properties.Elements())
        {
            if (prop.Name.LocalName != SettingElementName)
            {
                continue;
            }

            var name = prop.Attribute(NameAttribute);
            var value = prop.Attribute(ValueAttribute);
            if (name is not null && value is not null)
            {
                AddSetting(name.Value, value.Value);
            }
        }

        return true;
    }

    // By local name, as the root is matched, so a document with a default namespace reads the same.
    private static XElement? FirstChild(XElement parent, string localName)
    {
        foreach (var child in parent.Elements())
        {
            if (child.Name.LocalName == localName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Sets one setting in the container (its subscribers are told).</summary>
    public void AddSetting(string id, string value) => container.AddSetting(id, value);

    /// <summary>Writes an engine error line made by formatting <paramref name="format"/> with <paramref name="values"/> (invariant culture).</summary>
    public static void LogParseError(string format, params object?[] values) => UeDebug.LogErrorFormat(format, values);
}
