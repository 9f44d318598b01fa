using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.Boosts;

/// <summary>Armour that soaks up a fifth of the car's maximum health before the health goes.</summary>
public class ArmorBoost : CarBoost
{
    /// <summary>The armour as a share of the car's maximum health.</summary>
    public const float ArmorShareOfMaxHealth = 0.2f;

    /// <summary>Fills the car's armour, and its capacity, to 20 % of its maximum health.</summary>
    public override void ApplyToCar(DerbyCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.VehicleDamage.OrNull() is not { } damage)
        {
            EngineLog.Warning("Unable to apply the armor boost: car \"" + car.Name + "\" has no derby car damage.", car);
            return;
        }

        damage.MaxArmor = ArmorShareOfMaxHealth * damage.MaxHealth;
        damage.Armor = damage.MaxArmor;
    }
}
