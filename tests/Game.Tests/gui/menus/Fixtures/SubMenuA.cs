namespace Game.Tests.Gui.Menus.Fixtures;

/// <summary>A menu derived from <see cref="MenuA"/>: lookups by type take the exact type only.</summary>
public sealed class SubMenuA : MenuA
{
}
