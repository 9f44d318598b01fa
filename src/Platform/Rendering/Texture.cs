using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>A texture asset: a name and a size in pixels. No pixels are kept; nothing is drawn.</summary>
public abstract class Texture : EngineObject
{
    [Authored]
    private int width;

    [Authored]
    private int height;

    protected Texture(string name, int width, int height)
        : base(name)
    {
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
    }

    /// <summary>Width in pixels (never negative).</summary>
    public int Width
    {
        get => Math.Max(0, width);
        set => width = Math.Max(0, value);
    }

    /// <summary>Height in pixels (never negative).</summary>
    public int Height
    {
        get => Math.Max(0, height);
        set => height = Math.Max(0, value);
    }
}
