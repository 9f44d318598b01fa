namespace Game.Tests.Core.Fixtures;

/// <summary>The game's manager that takes the place of <see cref="FrameworkMenu"/>.</summary>
public sealed class GameMenu : FrameworkMenu
{
}
