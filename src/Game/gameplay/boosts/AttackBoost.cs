using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.Boosts;

/// <summary>Harder hits: the damage the car deals is multiplied.</summary>
public class AttackBoost : CarBoost
{
    /// <summary>Factor on the damage the car inflicts.</summary>
    public float AttackMultiplier = 1.2f;

    /// <summary>Sets the car's attack damage multiplier to <see cref="AttackMultiplier"/>.</summary>
    public override void ApplyToCar(DerbyCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.VehicleDamage.OrNull() is not { } damage)
        {
            EngineLog.Warning("Unable to apply the attack boost: car \"" + car.Name + "\" has no derby car damage.", car);
            return;
        }

        damage.AttackDamageMultiplier = AttackMultiplier;
    }
}
