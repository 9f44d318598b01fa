using UlvaneEngine.Gameplay.GameMode;

namespace Bench.GameUi;

/// <summary>A game mode with no rules: the host of the HUD's routines.</summary>
public sealed class HudBench : GameMode
{
    public override void UpdateGameMode()
    {
    }
}
