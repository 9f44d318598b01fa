using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>A HUD part whose template is a UI rectangle.</summary>
public sealed class ScreenPart : HudPart
{
}
