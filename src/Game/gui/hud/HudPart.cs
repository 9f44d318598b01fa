using Platform.Scenes;

namespace UlvaneEngine.Gui.Hud;

/// <summary>
/// Base of every HUD part: a scene component made by the HUD manager from its template under "UI/Hud", at
/// most one live part per template type in a scene. A part with a UI rectangle lives under the screen-space
/// HUD root, one without under the world-space HUD root.
/// </summary>
public abstract class HudPart : Behaviour
{
}
