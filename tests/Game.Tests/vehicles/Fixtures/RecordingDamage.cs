using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.Fixtures;

internal sealed class RecordingDamage : AdvancedCarDamage
{
    public override void OnVehicleSet()
    {
        VehicleCalls.Log.Add("Damage.OnVehicleSet");
        base.OnVehicleSet();
    }
}
