using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>A HUD part type of which only a derived type has a template.</summary>
public class BasePart : HudPart
{
}
