using UlvaneEngine.Gameplay.GameMode;

namespace Game.Tests.Core.Gameplay.Fixtures;

/// <summary>A mode of another kind, for lookups by type.</summary>
public sealed class OtherGameMode : GameMode
{
    public override void UpdateGameMode()
    {
    }
}
