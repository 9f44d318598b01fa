using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Cars.DerbyCar.Components;

/// <summary>The derby car's damage component.</summary>
public class DerbyCarDamage : AdvancedCarDamage
{
}
