using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>An advanced car's damage component.</summary>
public class AdvancedCarDamage : CarDamage
{
}
