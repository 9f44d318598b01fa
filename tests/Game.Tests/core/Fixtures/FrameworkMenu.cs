namespace Game.Tests.Core.Fixtures;

/// <summary>A framework transient manager that the game replaces with <see cref="GameMenu"/>.</summary>
public class FrameworkMenu : RecordingManager<FrameworkMenu>
{
    public override bool IsPersistentManager => false;
}
