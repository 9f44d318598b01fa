/*
 * Blends the brake torques of a low and a high preset into the car's own brake setup, only reading
 * the presets.
 */
using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>The brake torques.</summary>
public class BrakePreset
{
    public BrakeSetup BrakeSetup = new();

    /// <summary>Both torques by the brakes level.</summary>
    public static void Apply(DerbyCar car, BrakePreset from, BrakePreset to, UpgradeLevels upgradeLevels)
    {
        // Not clamped: level 30 gives t = 2, so torques of 1000 and 1600 extrapolate to 2200.
        var t = upgradeLevels.BrakesNormalized;
        car.BrakeSetup.BrakeTorque = Mathf.LerpUnclamped(from.BrakeSetup.BrakeTorque, to.BrakeSetup.BrakeTorque, t);
        car.BrakeSetup.HandbrakeTorque = Mathf.LerpUnclamped(from.BrakeSetup.HandbrakeTorque, to.BrakeSetup.HandbrakeTorque, t);
    }
}
