using Platform.Rendering;

/// <summary>Operations on sprite renderers. Main thread only.</summary>
public static class SpriteRendererExtensions
{
    /// <summary>Keeps the renderer's r, g and b and sets its alpha.</summary>
    public static void SetAlpha(this SpriteRenderer spriteRenderer, float alpha) => spriteRenderer.Color = spriteRenderer.Color.WithAlpha(alpha);
}
