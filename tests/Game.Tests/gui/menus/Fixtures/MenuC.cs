namespace Game.Tests.Gui.Menus.Fixtures;

/// <summary>A recording menu of its own type (the stack keeps one live copy per type).</summary>
public class MenuC : RecordingMenu
{
}
