using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>Marks a vehicle component that belongs to a car.</summary>
public abstract class CarComponent : VehicleComponent
{
}
