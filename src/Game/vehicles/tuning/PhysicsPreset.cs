using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>Mass, drag, downforce and speed caps.</summary>
public class PhysicsPreset
{
    public PhysicsSetup PhysicsSetup = new();

    /// <summary>
    /// Mass, drag and downforce by the handling level, the two speed caps by the engine level. Written to
    /// the car's setup only: the rigid body took mass and drag at the car's first frame.
    /// </summary>
    public static void Apply(DerbyCar car, PhysicsPreset from, PhysicsPreset to, UpgradeLevels upgradeLevels)
    {
        var handling = upgradeLevels.HandlingNormalized;
        var engine = upgradeLevels.EngineNormalized;
        var setup = car.PhysicsSetup;
        setup.Mass = Mathf.LerpUnclamped(from.PhysicsSetup.Mass, to.PhysicsSetup.Mass, handling);
        setup.Drag = Mathf.LerpUnclamped(from.PhysicsSetup.Drag, to.PhysicsSetup.Drag, handling);
        setup.DownforcePerMs = Mathf.LerpUnclamped(from.PhysicsSetup.DownforcePerMs, to.PhysicsSetup.DownforcePerMs, handling);
        setup.MaxSpeedKmh = Mathf.LerpUnclamped(from.PhysicsSetup.MaxSpeedKmh, to.PhysicsSetup.MaxSpeedKmh, engine);
        setup.MaxReverseSpeedKmh = Mathf.LerpUnclamped(from.PhysicsSetup.MaxReverseSpeedKmh, to.PhysicsSetup.MaxReverseSpeedKmh, engine);
    }
}
