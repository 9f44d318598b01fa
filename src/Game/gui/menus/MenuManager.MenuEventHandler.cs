namespace UlvaneEngine.Gui.Menus;

public partial class MenuManager
{
    /// <summary>A notification about <paramref name="menu"/>.</summary>
    public delegate void MenuEventHandler(Menu menu);
}
