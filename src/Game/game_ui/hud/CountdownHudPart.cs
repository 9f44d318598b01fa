using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.Gui.Hud;

/// <summary>The sprites of the start countdown 3-2-1-GO, which the derby mode drives from its countdown routine. Main thread only.</summary>
public class CountdownHudPart : HudPart
{
    /// <summary>The numbers' sprites: element n - 1 shows n (template setting).</summary>
    public Sprite?[] CountSprites = [];

    /// <summary>The sprite of GO (template setting).</summary>
    public Sprite? SpriteGo;

    /// <summary>The renderer that shows them (template setting).</summary>
    public SpriteRenderer? SpriteRenderer;

    /// <summary>Shows the sprite of <paramref name="number"/>; a number below 1 or beyond the sprites is ignored.</summary>
    public void ShowSpriteNumber(int number)
    {
        var sprites = CountSprites ?? [];
        var renderer = SpriteRenderer.OrNull();
        if (number < 1 || number > sprites.Length || renderer is null)
        {
            return;
        }

        renderer.Sprite = sprites[number - 1];
    }

    /// <summary>Shows the sprite of GO.</summary>
    public void ShowSpriteGo()
    {
        var renderer = SpriteRenderer.OrNull();
        if (renderer is not null)
        {
            renderer.Sprite = SpriteGo;
        }
    }
}
