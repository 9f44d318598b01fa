namespace Quarvel.Gui.Garage;

public partial class BuyBox
{
    /// <summary>Handler of the buy button.</summary>
    public delegate void BuyClickedHandler();
}
