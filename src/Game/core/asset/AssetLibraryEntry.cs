using Platform.Scenes;

namespace UlvaneEngine.Core.Asset;

/// <summary>One named asset of an asset library section (an authored record).</summary>
public sealed class AssetLibraryEntry
{
    /// <summary>The name the asset is looked up by.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The asset, or null when the entry names none.</summary>
    public EngineObject? Asset { get; set; }
}
