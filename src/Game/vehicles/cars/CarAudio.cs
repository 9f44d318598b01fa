using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>A car's sound component.</summary>
public class CarAudio : VehicleComponent
{
}
