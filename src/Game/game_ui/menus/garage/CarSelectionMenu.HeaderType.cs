namespace Quarvel.Gui.Garage;

public partial class CarSelectionMenu
{
    /// <summary>Which header picture the menu shows.</summary>
    public enum HeaderType
    {
        None = 0,
        Career = 1,
        Endless = 2,
    }
}
