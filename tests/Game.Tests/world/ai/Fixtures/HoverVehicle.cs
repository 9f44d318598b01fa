using UlvaneEngine.Props.Vehicles.BaseVehicle;

namespace Game.Tests.World.AI.Fixtures;

/// <summary>A vehicle that is not a car.</summary>
public sealed class HoverVehicle : Vehicle
{
    protected override void AssignVehicleComponents()
    {
    }
}
