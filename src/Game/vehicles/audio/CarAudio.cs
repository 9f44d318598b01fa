using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>Base of a car's sound component; the car collects it as its <c>VehicleAudio</c>. Adds nothing of its own.</summary>
public class CarAudio : VehicleComponent
{
}
