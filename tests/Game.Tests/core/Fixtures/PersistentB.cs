/*
 * Declares a second recorded persistent manager, looked up from PersistentA's creation step.
 */
namespace Game.Tests.Core.Fixtures;

public sealed class PersistentB : RecordingManager<PersistentB>
{
    public override bool IsPersistentManager => true;
}
