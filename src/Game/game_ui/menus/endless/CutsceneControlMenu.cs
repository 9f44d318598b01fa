using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// Shown while a cutscene of the endless mode plays: only a skip button, which the mode binds when it opens
/// the menu; the mode pops the menu when the cutscene ends. Main thread only.
/// </summary>
public class CutsceneControlMenu : Menu
{
    /// <summary>Skips the cutscene playing (bound by the mode).</summary>
    public Button? ButtonSkip;
}
