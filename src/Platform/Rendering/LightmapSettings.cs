using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The global lightmap table of the current host. Renderers refer to its entries by index (-1 for none).
/// A single scene load replaces the table with the new scene's entries; an additive load appends them
/// and raises the indices of the new scene's renderers by the old table's length. Entries are never
/// removed by unloading. Main thread only.
/// </summary>
public static class LightmapSettings
{
    /// <summary>
    /// The table; reading gives a copy, writing replaces the table with a copy of the value (null is an
    /// empty table). Renderers' indices are not changed by writing.
    /// </summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])RenderingSystem.Current.Lightmaps.Clone();
        set => RenderingSystem.Current.Lightmaps = value is null || value.Length == 0 ? [] : (LightmapData[])value.Clone();
    }

    /// <summary>The number of entries in the table.</summary>
    public static int Count => RenderingSystem.Current.Lightmaps.Length;

    /// <summary>
    /// Gives the lightmap entries a scene brings, for the scene loader to call while the scene is being
    /// built (before its load completes). The renderers of that scene carry indices into
    /// <paramref name="entries"/>; when the load completes the entries join the table as described above.
    /// Registering again for the same scene replaces the earlier entries; a null entry becomes an
    /// entry without textures, so the indices after it stay right.
    /// </summary>
    public static void SetSceneLightmaps(Scene scene, IReadOnlyList<LightmapData?>? entries)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var kept = new List<LightmapData>(entries?.Count ?? 0);
        if (entries is not null)
        {
            foreach (var entry in entries)
            {
                kept.Add(entry ?? new LightmapData());
            }
        }

        RenderingSystem.Current.SetSceneLightmaps(scene, kept.ToArray());
    }
}
