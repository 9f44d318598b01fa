using Quarvel.Garage;

namespace Quarvel.Gui.Garage;

public partial class CarUpgradeSelector
{
    /// <summary>Handler of a bought upgrade.</summary>
    public delegate void UpgradeEventHandler(CarUpgrade upgrade);
}
