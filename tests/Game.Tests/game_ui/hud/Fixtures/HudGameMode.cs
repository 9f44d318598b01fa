using UlvaneEngine.Gameplay.GameMode;

namespace Game.Tests.GameUi.Hud.Fixtures;

/// <summary>A game mode with no rules: the host of the HUD's routines.</summary>
public sealed class HudGameMode : GameMode
{
    public override void UpdateGameMode()
    {
    }
}
