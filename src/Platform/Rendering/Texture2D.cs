namespace Platform.Rendering;

/// <summary>A two-dimensional texture asset (a stand-in: its size and name only).</summary>
public sealed class Texture2D : Texture
{
    /// <summary>An empty texture, as the content loader makes one before binding its fields.</summary>
    public Texture2D()
        : base(string.Empty, 0, 0)
    {
    }

    /// <summary>A texture of the given size in pixels (negative sizes count as 0).</summary>
    public Texture2D(int width, int height, string name = "")
        : base(name, width, height)
    {
    }
}
