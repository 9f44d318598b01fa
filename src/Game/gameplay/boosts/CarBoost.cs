using Platform.Rendering;
using Quarvel.Cars.DerbyCar;
using Quarvel.Shop;

namespace Quarvel.Boosts;

/// <summary>
/// A one-match boost sold in the boost shop: a shop product that changes the player's car once, when the
/// garage spawns it for a match with the boost in its storage. The root component of a boost template
/// listed in the <see cref="CarBoostDatabase"/>; its product ID is what the boost storage keeps.
/// </summary>
public abstract class CarBoost : ShopProduct
{
    /// <summary>A picture describing the boost, shown by its offer in the boost shop.</summary>
    public Sprite? Description;

    /// <summary>
    /// True for a boost that changes the car's upgrade levels: the garage applies those first and tunes the
    /// car before the others, whose effects (the armour's share of the maximum health) follow the tuning.
    /// </summary>
    public virtual bool ChangesUpgradeLevels => false;

    /// <summary>Changes the newly spawned <paramref name="car"/> for its match. Main thread, right after the spawn.</summary>
    public abstract void ApplyToCar(DerbyCar car);
}
