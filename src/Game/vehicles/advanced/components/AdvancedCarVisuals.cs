using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>An advanced car's visuals component.</summary>
public class AdvancedCarVisuals : CarVisuals
{
}
