/*
 * Blends the steering helper between two presets and writes it to the car: handling level 0 gives
 * the low preset's value, 15 the high one's, and higher levels go beyond it.
 */
using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>The driving aids.</summary>
public class HandlingSystemPreset
{
    public HandlingSystemSetup HandlingSystemSetup = new();

    /// <summary>The steering helper by the handling level.</summary>
    public static void Apply(DerbyCar car, HandlingSystemPreset from, HandlingSystemPreset to, UpgradeLevels upgradeLevels) =>
        car.HandlingSystems.SteeringHelper = Mathf.LerpUnclamped(from.HandlingSystemSetup.SteeringHelper, to.HandlingSystemSetup.SteeringHelper, upgradeLevels.HandlingNormalized);
}
