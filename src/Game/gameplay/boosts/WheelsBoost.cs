using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.Boosts;

/// <summary>Wheels that no hit can break off.</summary>
public class WheelsBoost : CarBoost
{
    /// <summary>Makes the car's wheels invulnerable.</summary>
    public override void ApplyToCar(DerbyCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.VehicleDamage.OrNull() is not { } damage)
        {
            EngineLog.Warning("Unable to apply the wheels boost: car \"" + car.Name + "\" has no derby car damage.", car);
            return;
        }

        damage.AreWheelsInvulnerable = true;
    }
}
