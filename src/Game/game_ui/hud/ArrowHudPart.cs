using Platform.Rendering;
using UlvaneEngine.Gui.Hud.Components;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.Gui.Hud;

/// <summary>A holder of a distance text and an objective pointer, without behaviour of its own; nothing in the game makes it.</summary>
public class ArrowHudPart : HudPart
{
    /// <summary>The distance text (template setting).</summary>
    public TextMesh? TextDistance;

    /// <summary>The objective pointer (template setting).</summary>
    public ObjectivePointer? Pointer;
}
