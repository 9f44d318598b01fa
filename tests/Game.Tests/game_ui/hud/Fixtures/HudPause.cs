using UlvaneEngine.Gui.Menus;

namespace Game.Tests.GameUi.Hud.Fixtures;

/// <summary>The scene's pause menu.</summary>
public sealed class HudPause : Menu
{
}
