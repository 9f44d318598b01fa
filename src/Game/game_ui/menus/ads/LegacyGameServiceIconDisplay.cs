using Platform.Rendering;
using Platform.Scenes;
using Quarvel.GameServices;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components;

/// <summary>Shows the platform game service's icon in a world-space sprite renderer; no sprite without a service. Main thread only.</summary>
public class LegacyGameServiceIconDisplay : Behaviour
{
    [Authored]
    private SpriteRenderer? spriteRenderer;

    /// <summary>The renderer showing the icon: the authored one, else the object's, added when missing.</summary>
    public SpriteRenderer? SpriteRenderer => spriteRenderer.OrNull();

    /// <summary>Takes (or adds) the renderer and shows the current game service's icon, or no sprite.</summary>
    protected override void OnCreated()
    {
        spriteRenderer = spriteRenderer.OrNull() ?? GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = Manager<GameServiceManager>.Instance?.GameService?.Icon;
    }
}
