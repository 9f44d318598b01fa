using Platform.Rendering;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.Gui.Hud;

/// <summary>A holder of a time text and a damage bar, without behaviour of its own; nothing in the game makes it.</summary>
public class DamageAndTimeHud : HudPart
{
    /// <summary>The current time (template setting).</summary>
    public TextMesh? TextCurrentTime;

    /// <summary>The damage bar (template setting).</summary>
    public Bar? BarDamage;
}
