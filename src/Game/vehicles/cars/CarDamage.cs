using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>A car's damage component.</summary>
public class CarDamage : VehicleDamage
{
}
