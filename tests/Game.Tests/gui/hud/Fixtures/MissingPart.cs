using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>A HUD part type that has no template at all.</summary>
public sealed class MissingPart : HudPart
{
}
