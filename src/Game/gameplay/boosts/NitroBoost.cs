using Quarvel.Cars.DerbyCar;

namespace Quarvel.Boosts;

/// <summary>The nitro: the car may use it in this match.</summary>
public class NitroBoost : CarBoost
{
    /// <summary>Gives the car its nitro.</summary>
    public override void ApplyToCar(DerbyCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.HasNitro = true;
    }
}
