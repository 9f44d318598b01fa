using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>The steering's numbers.</summary>
public class SteeringPreset
{
    public SteeringSetup SteeringSetup = new();

    /// <summary>
    /// The curve (the same object), speed range and angle range are always the high end's; the rise and
    /// fall rates go by the handling level.
    /// </summary>
    public static void Apply(DerbyCar car, SteeringPreset from, SteeringPreset to, UpgradeLevels upgradeLevels)
    {
        var t = upgradeLevels.HandlingNormalized;
        var setup = car.SteeringSetup;
        setup.SpeedToAngleCurve = to.SteeringSetup.SpeedToAngleCurve;
        setup.SpeedRangeKmh = to.SteeringSetup.SpeedRangeKmh;
        setup.AngleRange = to.SteeringSetup.AngleRange;
        setup.SteeringFallRate = Mathf.LerpUnclamped(from.SteeringSetup.SteeringFallRate, to.SteeringSetup.SteeringFallRate, t);
        setup.SteeringRiseRate = Mathf.LerpUnclamped(from.SteeringSetup.SteeringRiseRate, to.SteeringSetup.SteeringRiseRate, t);
    }
}
