namespace Quarvel.Gui.Garage;

public partial class CarSlotBox
{
    /// <summary>Handler of a box's button with the box's 1-based slot number.</summary>
    public delegate void ButtonClickedHandler(int carSlotNumber);
}
