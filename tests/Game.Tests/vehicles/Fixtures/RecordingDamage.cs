using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.Fixtures;

internal sealed class RecordingDamage : AdvancedCarDamage
{
    public override void OnVehicleSet()
    {
        // The drive train is made after the components are linked.
        var hasDriveSystem = Vehicle is UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar { DriveSystem: not null };
        VehicleCalls.Log.Add("Damage.OnVehicleSet" + (hasDriveSystem ? " (drive system made)" : string.Empty));
        base.OnVehicleSet();
    }
}
