using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a sprite tinted by a colour, optionally mirrored. Main thread only.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored]
    private Sprite? sprite;

    [Authored]
    private Color color = Color.White;

    [Authored]
    private bool flipX;

    [Authored]
    private bool flipY;

    /// <summary>The sprite drawn, or null (nothing drawn).</summary>
    public Sprite? Sprite
    {
        get => sprite.OrNull();
        set => sprite = value;
    }

    /// <summary>The tint, white unless set; its alpha is the sprite's opacity.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the sprite along x about its pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the sprite along y about its pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>The sprite's bounds (mirrored with the flips), or a point at the origin without a sprite.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var current = Sprite;
            if (current is null)
            {
                return default;
            }

            var b = current.Bounds;
            if (flipX)
            {
                b.Center = new Vector3(-b.Center.X, b.Center.Y, b.Center.Z);
            }

            if (flipY)
            {
                b.Center = new Vector3(b.Center.X, -b.Center.Y, b.Center.Z);
            }

            return b;
        }
    }
}
