using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>A graphic that shows a texture (or part of one, by its UV rectangle) stretched over its rectangle. Main thread only.</summary>
public class RawImage : Graphic
{
    [Authored]
    private Texture? texture;

    [Authored]
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture shown, or null for a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture
    {
        get => texture.OrNull();
        set => texture = value;
    }

    /// <summary>The part of the texture shown, as fractions of it.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }
}
