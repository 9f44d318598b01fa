using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>A world-space HUD part; <see cref="Source"/> tells which template a copy came from.</summary>
public class WorldPart : HudPart
{
    public string Source = string.Empty;
}
