/*
 * Declares a persistent manager whose lifecycle steps its base class records.
 */
namespace Game.Tests.Core.Fixtures;

public sealed class PersistentA : RecordingManager<PersistentA>
{
    public override bool IsPersistentManager => true;
}
