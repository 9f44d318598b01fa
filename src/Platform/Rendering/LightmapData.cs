namespace Platform.Rendering;

/// <summary>One entry of the global lightmap table: a baked colour texture and its direction texture.</summary>
public sealed class LightmapData
{
    /// <summary>The baked light colour.</summary>
    public Texture2D? LightmapColor { get; set; }

    /// <summary>The dominant light direction of the bake, or none.</summary>
    public Texture2D? LightmapDir { get; set; }

    /// <summary>The baked shadow mask, or none.</summary>
    public Texture2D? ShadowMask { get; set; }
}
