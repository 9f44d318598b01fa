namespace Game.Tests.Core.Fixtures;

/// <summary>A transient manager that a scene places itself, and that also has a template.</summary>
public sealed class PlacedManager : RecordingManager<PlacedManager>
{
    public override bool IsPersistentManager => false;
}
