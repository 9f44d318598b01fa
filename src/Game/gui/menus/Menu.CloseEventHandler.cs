namespace UlvaneEngine.Gui.Menus;

public partial class Menu
{
    /// <summary>A menu was taken off the stack.</summary>
    public delegate void CloseEventHandler();
}
