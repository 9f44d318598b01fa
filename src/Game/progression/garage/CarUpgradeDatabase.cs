using Platform.Content;

namespace Quarvel.Garage;

/// <summary>The upgrades the garage sells (data asset), one list per kind; every product ID must be unique across all five.</summary>
public class CarUpgradeDatabase : DataAsset
{
    public CarUpgrade[] Armor = [];

    public CarUpgrade[] Brakes = [];

    public CarUpgrade[] Engine = [];

    public CarUpgrade[] Wheels = [];

    /// <summary>Body and driver skins (wheel skins are in <see cref="Wheels"/>).</summary>
    public CarUpgrade[] Skins = [];
}
