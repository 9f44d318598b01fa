using Platform.Content;
using UlvaneEngine.Tools;

namespace Quarvel.GameModes;

/// <summary>
/// The on-screen names of the hit sections of cars, shown in the hit banner when the player's car damages
/// another one. A section without an entry shows its own name. Main thread only.
/// </summary>
public partial class CollisionFeedbackSettings : DataAsset
{
    /// <summary>The entries; a later entry with the same collider name replaces an earlier one.</summary>
    public List<CollisionFeedbackSetting> Settings = [];

    private Dictionary<string, CollisionFeedbackSetting>? settingsByColliderName;

    /// <summary>The screen name of <paramref name="section"/>'s entry, or the section's own name without one (empty text for no section).</summary>
    public string GetScreenName(BoxColliderSplitter.BoxColliderSection? section)
    {
        var name = section?.Name ?? string.Empty;
        if (settingsByColliderName is null)
        {
            CacheSettings();
        }

        return settingsByColliderName!.TryGetValue(name, out var setting) ? setting.ScreenName ?? name : name;
    }

    /// <summary>Builds the map by collider name from <see cref="Settings"/> (empty and missing entries are skipped).</summary>
    public void CacheSettings()
    {
        var map = new Dictionary<string, CollisionFeedbackSetting>(StringComparer.Ordinal);
        foreach (var setting in Settings ?? [])
        {
            if (setting?.ColliderName is { } colliderName)
            {
                map[colliderName] = setting;
            }
        }

        settingsByColliderName = map;
    }
}
