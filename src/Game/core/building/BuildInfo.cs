using System.Globalization;
using System.Xml.Linq;
using Platform.Content;
using EngineLog = Platform.Hosting.Log;

namespace UlvaneEngine.Core.Building;

/// <summary>
/// The build description read from the text "BuildInfo" at the top of the resources: version, whether
/// the build uses asset bundles, and its platform. Read once by the core at start-up; missing or
/// malformed parts leave the defaults. Its three paths serve the build tooling that writes the text.
/// Main thread only.
/// </summary>
public sealed class BuildInfo
{
    public const string XmlNameRoot = "Brevane";
    public const string XmlNameVersion = "Version";
    public const string XmlNameUseAssetBundles = "UseAssetBundles";
    public const string XmlNamePlatform = "Platform";
    public const string XmlFileName = "BuildInfo";

    // The description's file in the resources folder, which the text "BuildInfo" loads.
    private const string XmlFileNameWithExtension = XmlFileName + ".xml";

    private string version = string.Empty;
    private bool useAssetBundles;

    /// <summary>
    /// The resources folder the program reads its top-level texts from, as a full path: the current host's
    /// content folder, by default "Content" next to the binaries, where the build copies src/Content.
    /// </summary>
    public static string ResourcesPath => Resources.ContentRoot;

    /// <summary>The description's file that the program reads ("BuildInfo.xml" in <see cref="ResourcesPath"/>), as a full path.</summary>
    public static string BuildInfoFilePathAbsolute => System.IO.Path.Combine(ResourcesPath, XmlFileNameWithExtension);

    /// <summary>
    /// The description's source file, relative to the repository's root: the one the build tooling writes,
    /// since every build copies it over <see cref="BuildInfoFilePathAbsolute"/>.
    /// </summary>
    public static string BuildInfoFilePathRelative => "src/Content/" + XmlFileNameWithExtension;

    /// <summary>The core's build description (asks for the core, creating it when none exists).</summary>
    public static BuildInfo? Instance => UlvaneCore.BuildInfo;

    /// <summary>The build's version text; empty unless the description gives one.</summary>
    public string Version
    {
        get => version;
        set => version = value ?? string.Empty;
    }

    /// <summary>Whether the build loads asset bundles.</summary>
    public bool UseAssetBundles
    {
        get => useAssetBundles;
        set => useAssetBundles = value;
    }

    /// <summary>The build's platform; <see cref="BuildPlatform.None"/> unless the description gives one.</summary>
    public BuildPlatform Platform { get; set; } = BuildPlatform.None;

    /// <summary>
    /// Reads the text "BuildInfo": "Version" (text), "UseAssetBundles" (1 is true, any other whole number
    /// false) and "Platform" (a <see cref="BuildPlatform"/> value as a whole number) under whatever root the
    /// document has. Elements that are missing or not whole numbers leave their fields as they are.
    /// </summary>
    public void Read()
    {
        var text = Resources.Load<TextAsset>(XmlFileName);
        if (text is null)
        {
            EngineLog.Warning("No build info found.");
            return;
        }

        Read(text);
    }

    /// <summary>As <see cref="Read()"/>, from a text already loaded; errors name its file.</summary>
    internal void Read(TextAsset text)
    {
        try
        {
            var root = XmlText.Load(text).Root;
            if (root is null)
            {
                EngineLog.Error("Failed to deserialize build meta: root could not be found.", text);
                return;
            }

            if (root.Element(XmlNameVersion) is { } versionElement)
            {
                version = versionElement.Value;
            }

            if (TryReadInt(root, XmlNameUseAssetBundles, out var bundles))
            {
                useAssetBundles = bundles == 1;
            }

            if (TryReadInt(root, XmlNamePlatform, out var platform))
            {
                Platform = (BuildPlatform)platform;
            }
        }
        catch (ContentException ex)
        {
            // The exception's message names the file and the place.
            EngineLog.Error("There was an unexpected exception whilst parsing the build metadata.");
            EngineLog.Exception(ex);
        }
    }

    private static bool TryReadInt(XElement root, string name, out int value)
    {
        value = 0;
        return root.Element(name) is { } element
               && int.TryParse(element.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
