/*
 * Blends two engine torques from a low and a high preset into the car's setup; CarPreset.Apply
 * calls it only when both groups exist.
 */
using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>The engine's torques.</summary>
public class EnginePreset
{
    public EngineSetup EngineSetup = new();

    /// <summary>Both torques by the engine level.</summary>
    public static void Apply(DerbyCar car, EnginePreset from, EnginePreset to, UpgradeLevels upgradeLevels)
    {
        var t = upgradeLevels.EngineNormalized;
        // Computed from the two presets, not the car's current torque, so repeated applications do
        // not accumulate.
        car.EngineSetup.AccelerationTorque = Mathf.LerpUnclamped(from.EngineSetup.AccelerationTorque, to.EngineSetup.AccelerationTorque, t);
        car.EngineSetup.ReverseAccelerationTorque = Mathf.LerpUnclamped(from.EngineSetup.ReverseAccelerationTorque, to.EngineSetup.ReverseAccelerationTorque, t);
    }
}
