namespace UlvaneEngine.Gui.Menus;

public partial class QueuedMenuDisplay
{
    /// <summary>Opens a menu and returns it, or returns null to be skipped.</summary>
    public delegate Menu? MenuActivationHandler();
}
