using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>A car damage component that is not of the advanced car's damage type.</summary>
internal sealed class PlainCarDamage : CarDamage
{
}
