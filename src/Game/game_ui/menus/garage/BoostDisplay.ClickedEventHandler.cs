namespace Quarvel.Gui.Garage;

public partial class BoostDisplay
{
    /// <summary>Handler of an offer's buy button, with the offer.</summary>
    public delegate void ClickedEventHandler(BoostDisplay display);
}
