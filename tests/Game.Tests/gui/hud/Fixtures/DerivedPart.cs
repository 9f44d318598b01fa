namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>The one template type that is a <see cref="BasePart"/>.</summary>
public sealed class DerivedPart : BasePart
{
}
