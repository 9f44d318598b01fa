using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>Tunes its derby car from the car's upgrade levels.</summary>
public class CarConfigurator : CarComponent
{
    private DerbyCar? car;

    /// <summary>The tuned car.</summary>
    public DerbyCar? Car => car;

    /// <summary>Keeps the vehicle, which must be a <see cref="DerbyCar"/>.</summary>
    public override void OnVehicleSet() => car = (DerbyCar)Vehicle!;
}
