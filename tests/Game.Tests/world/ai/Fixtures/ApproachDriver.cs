using Quarvel.AI.Agents.Derby.Base;

namespace Game.Tests.World.AI.Fixtures;

/// <summary>A derby driver with nothing of its own: it stays in the approach state it is created with.</summary>
public sealed class ApproachDriver : DerbyCarAI
{
}
