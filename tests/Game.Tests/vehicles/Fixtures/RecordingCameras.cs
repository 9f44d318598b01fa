/*
 * Logs the link call first, then runs the inherited handler as well.
 */
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Game.Tests.vehicles.Fixtures;

internal sealed class RecordingCameras : CarCameras
{
    public override void OnVehicleSet()
    {
        VehicleCalls.Log.Add("Cameras.OnVehicleSet");
        base.OnVehicleSet();
    }
}
