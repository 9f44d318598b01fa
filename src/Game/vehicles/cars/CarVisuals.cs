using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>A car's visuals component.</summary>
public class CarVisuals : VehicleVisuals
{
}
