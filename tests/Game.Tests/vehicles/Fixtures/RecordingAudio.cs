/*
 * Logs the link call and leaves the inherited handler uncalled.
 */
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.Fixtures;

internal sealed class RecordingAudio : AdvancedCarAudio
{
    public override void OnVehicleSet() => VehicleCalls.Log.Add("Audio.OnVehicleSet");
}
