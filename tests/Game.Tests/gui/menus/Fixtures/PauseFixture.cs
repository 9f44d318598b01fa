namespace Game.Tests.Gui.Menus.Fixtures;

/// <summary>The pause menu of the fixtures.</summary>
public sealed class PauseFixture : RecordingMenu
{
}
