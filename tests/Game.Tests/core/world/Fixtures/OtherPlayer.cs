using UlvaneEngine.World;

namespace Game.Tests.Core.World.Fixtures;

/// <summary>A player of another kind, for lookups by type.</summary>
public sealed class OtherPlayer : Player
{
}
