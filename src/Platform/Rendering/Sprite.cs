using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A sprite asset: a rectangle of a texture (in pixels), the pixels per world unit and a pivot given as a
/// fraction of the rectangle ((0, 0) bottom-left, (0.5, 0.5) the centre). Main thread only.
/// </summary>
public sealed class Sprite : EngineObject
{
    /// <summary>The pixels per unit used when the authored value is not positive.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    [Authored]
    private Texture2D? texture;

    [Authored]
    private Rect rect;

    [Authored]
    private Vector2 pivot = new(0.5f, 0.5f);

    [Authored]
    private float pixelsPerUnit = DefaultPixelsPerUnit;

    /// <summary>An empty sprite, as the content loader makes one before binding its fields.</summary>
    public Sprite()
        : base(string.Empty)
    {
    }

    /// <summary>The texture the sprite is cut from, or null.</summary>
    public Texture2D? Texture
    {
        get => texture.OrNull();
        set => texture = value;
    }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Texture pixels per world unit; a value that is not positive counts as 100.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : DefaultPixelsPerUnit;
        set => pixelsPerUnit = value;
    }

    /// <summary>The size in world units (at scale 1).</summary>
    public Vector2 WorldSize => new(MathF.Abs(rect.Width) / PixelsPerUnit, MathF.Abs(rect.Height) / PixelsPerUnit);

    /// <summary>The local bounds of the sprite drawn at its pivot: no depth, centred on the rectangle's middle.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = WorldSize;
            var centre = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
            return new Bounds(centre, new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <summary>A sprite of a texture's rectangle (whole texture when <paramref name="rect"/> is null).</summary>
    public static Sprite Create(Texture2D? texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
        => new()
        {
            Name = name.Length > 0 ? name : texture?.Name ?? string.Empty,
            texture = texture,
            rect = rect ?? new Rect(0f, 0f, texture?.Width ?? 0, texture?.Height ?? 0),
            pivot = pivot ?? new Vector2(0.5f, 0.5f),
            pixelsPerUnit = pixelsPerUnit,
        };
}
