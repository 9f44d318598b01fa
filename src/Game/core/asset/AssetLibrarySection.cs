using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;

namespace UlvaneEngine.Core.Asset;

/// <summary>
/// A named section of an asset library: an authored data asset whose own name is the section name.
/// The entry index is built on the first look-up and never rebuilt. Main thread only.
/// </summary>
public sealed class AssetLibrarySection : DataAsset
{
    private Dictionary<string, EngineObject?>? entryIndex;

    /// <summary>The section's entries; a later entry of a name replaces an earlier one.</summary>
    public List<AssetLibraryEntry> Entries { get; set; } = new();

    /// <summary>The asset of the entry named <paramref name="assetName"/> (null when it names none), or null with a warning when there is no such entry.</summary>
    public EngineObject? GetAsset(string assetName)
    {
        EnsureHashExists();
        if (entryIndex!.TryGetValue(assetName, out var asset))
        {
            return asset;
        }

        Log.Warning("Can't find asset \"" + assetName + "\" in " + Name + ".");
        return null;
    }

    /// <summary>Builds the entry index when it does not exist yet.</summary>
    public void EnsureHashExists()
    {
        if (entryIndex is not null)
        {
            return;
        }

        entryIndex = new Dictionary<string, EngineObject?>(StringComparer.Ordinal);
        foreach (var entry in Entries)
        {
            if (entry is not null)
            {
                entryIndex[entry.Name] = entry.Asset;
            }
        }
    }
}
