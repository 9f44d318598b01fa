using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>A car's visuals component; adds nothing to the vehicle's.</summary>
public class CarVisuals : VehicleVisuals
{
}
