using UlvaneEngine.World;

namespace Game.Tests.Core.World.Fixtures;

/// <summary>A player that counts its input updates and resets.</summary>
public class TestPlayer : Player
{
    public int InputUpdates { get; private set; }

    public int InputResets { get; private set; }

    public override void UpdateInput() => InputUpdates++;

    public override void ResetInput() => InputResets++;
}
