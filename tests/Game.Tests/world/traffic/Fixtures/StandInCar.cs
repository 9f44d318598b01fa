using UlvaneEngine.Gameplay;

namespace Game.Tests.World.Traffic.Fixtures;

/// <summary>The main player's "car" where only its place matters: a controllable with nothing else.</summary>
public sealed class StandInCar : Controllable
{
}
