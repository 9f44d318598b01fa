/*
 * Logs the link call to the shared list, without the inherited handler.
 */
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.Fixtures;

internal sealed class RecordingVisuals : AdvancedCarVisuals
{
    public override void OnVehicleSet() => VehicleCalls.Log.Add("Visuals.OnVehicleSet");
}
