using UlvaneEngine.Gui.Menus;

namespace Quarvel.Tutorials;

/// <summary>
/// The menu that tells a player with a keyboard which keys drive the car. It adds nothing to the framework menu:
/// what it shows comes from its template. A tutorial step pushes it through the menu manager.
/// </summary>
public class KeyboardInfoMenu : Menu
{
}
