using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.Boosts;

/// <summary>Upgrade levels for one match, on top of the car's own.</summary>
public class StatsBoost : CarBoost
{
    /// <summary>The levels added (the sum keeps each level within 0..15).</summary>
    public UpgradeLevels UpgradeLevels;

    /// <summary>True: the boost adds upgrade levels.</summary>
    public override bool ChangesUpgradeLevels => true;

    /// <summary>Adds the boost's levels to the car's configurator, whose tuning is then applied again.</summary>
    public override void ApplyToCar(DerbyCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.Configurator.OrNull() is not { } configurator)
        {
            EngineLog.Warning("Unable to apply the stats boost: car \"" + car.Name + "\" has no CarConfigurator.", car);
            return;
        }

        configurator.UpgradeLevels = configurator.UpgradeLevels + UpgradeLevels;
    }
}
