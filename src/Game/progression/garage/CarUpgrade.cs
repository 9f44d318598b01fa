using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Shop;

namespace Quarvel.Garage;

/// <summary>
/// A shop product of the garage installed on a car slot: it adds upgrade levels to the slot's car and may
/// carry a skin. A car's default body and wheels skins are two such upgrades named by its visuals.
/// </summary>
public class CarUpgrade : ShopProduct
{
    /// <summary>The levels the upgrade adds to a car.</summary>
    public UpgradeLevels Levels;

    /// <summary>The skin material of an upgrade of the skin kind; none for the others.</summary>
    public Material? Skin;

    /// <summary>Which part of the car <see cref="Skin"/> dresses.</summary>
    public CarSkinTarget SkinTarget;

    /// <summary>True when the upgrade carries a skin (a destroyed material counts as none).</summary>
    public bool IsSelectableWhenUnlocked => Skin.IsAlive();
}
