using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;

namespace UlvaneEngine.Core.Asset;

/// <summary>
/// An authored table of named assets in named sections. The section index is built on the first
/// look-up and never rebuilt, so sections added later are not seen. Main thread only.
/// </summary>
public sealed class AssetLibrary : DataAsset
{
    private Dictionary<string, AssetLibrarySection>? sectionIndex;

    /// <summary>The library's sections, each found by its own name.</summary>
    public List<AssetLibrarySection> Sections { get; set; } = new();

    /// <summary>The asset <paramref name="assetName"/> of the section <paramref name="sectionName"/>, or null with a warning when either is missing.</summary>
    /// <exception cref="InvalidOperationException">Two sections share a name (found when the index is first built).</exception>
    public EngineObject? GetAsset(string sectionName, string assetName)
    {
        EnsureHashExists();
        if (!sectionIndex!.TryGetValue(sectionName, out var section))
        {
            Log.Warning("Asset section \"" + sectionName + "\" not found.");
            return null;
        }

        return section.GetAsset(assetName);
    }

    /// <summary>The asset as a <typeparamref name="T"/>; null when the look-up gives null.</summary>
    /// <exception cref="InvalidCastException">The asset is not a <typeparamref name="T"/>.</exception>
    public T? GetAsset<T>(string sectionName, string assetName)
        where T : class
    {
        var asset = GetAsset(sectionName, assetName);
        return asset switch
        {
            null => null,
            T typed => typed,
            _ => throw new InvalidCastException($"The asset \"{assetName}\" of section \"{sectionName}\" is a {asset.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    /// <summary>Builds the section index when it does not exist yet.</summary>
    public void EnsureHashExists()
    {
        if (sectionIndex is null)
        {
            ConstructSectionHash();
        }
    }

    /// <summary>
    /// Makes the section index and fills it from <see cref="Sections"/> in order. The index is stored before
    /// it is filled: a duplicate name stops the filling, and the index stays as far as it got.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two sections share a name.</exception>
    public void ConstructSectionHash()
    {
        sectionIndex = new Dictionary<string, AssetLibrarySection>(StringComparer.Ordinal);
        foreach (var section in Sections)
        {
            if (!section.IsAlive())
            {
                continue;
            }

            if (!sectionIndex.TryAdd(section.Name, section))
            {
                throw new InvalidOperationException($"The asset library \"{Name}\" has two sections named \"{section.Name}\".");
            }
        }
    }
}
