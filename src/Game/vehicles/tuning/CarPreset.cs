using Platform.Content;
using Platform.Hosting;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>One complete set of a car's driving numbers, in seven groups; a preset curve holds two.</summary>
public class CarPreset : DataAsset
{
    public WheelsPreset WheelsPreset = new();

    public SteeringPreset SteeringPreset = new();

    public PhysicsPreset PhysicsPreset = new();

    public HandlingSystemPreset HandlingSystemPreset = new();

    public EnginePreset EnginePreset = new();

    public BrakePreset BrakePreset = new();

    public MiscPreset MiscPreset = new();

    /// <summary>
    /// Applies every group from <paramref name="from"/> (low end) towards <paramref name="to"/> (high end)
    /// by the levels, unclamped, in the order wheels, steering, physics, handling system, engine, brakes,
    /// misc. A group missing from either preset is reported and skipped; the others still apply.
    /// </summary>
    public static void Apply(DerbyCar car, CarPreset from, CarPreset to, UpgradeLevels upgradeLevels)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (Has(car, from, to, from.WheelsPreset, to.WheelsPreset, nameof(WheelsPreset)))
        {
            WheelsPreset.Apply(car, from.WheelsPreset, to.WheelsPreset, upgradeLevels);
        }

        if (Has(car, from, to, from.SteeringPreset, to.SteeringPreset, nameof(SteeringPreset)))
        {
            SteeringPreset.Apply(car, from.SteeringPreset, to.SteeringPreset, upgradeLevels);
        }

        if (Has(car, from, to, from.PhysicsPreset, to.PhysicsPreset, nameof(PhysicsPreset)))
        {
            PhysicsPreset.Apply(car, from.PhysicsPreset, to.PhysicsPreset, upgradeLevels);
        }

        if (Has(car, from, to, from.HandlingSystemPreset, to.HandlingSystemPreset, nameof(HandlingSystemPreset)))
        {
            HandlingSystemPreset.Apply(car, from.HandlingSystemPreset, to.HandlingSystemPreset, upgradeLevels);
        }

        if (Has(car, from, to, from.EnginePreset, to.EnginePreset, nameof(EnginePreset)))
        {
            EnginePreset.Apply(car, from.EnginePreset, to.EnginePreset, upgradeLevels);
        }

        if (Has(car, from, to, from.BrakePreset, to.BrakePreset, nameof(BrakePreset)))
        {
            BrakePreset.Apply(car, from.BrakePreset, to.BrakePreset, upgradeLevels);
        }

        if (Has(car, from, to, from.MiscPreset, to.MiscPreset, nameof(MiscPreset)))
        {
            MiscPreset.Apply(car, from.MiscPreset, to.MiscPreset, upgradeLevels);
        }
    }

    private static bool Has(DerbyCar car, CarPreset from, CarPreset to, object? low, object? high, string group)
    {
        if (low is not null && high is not null)
        {
            return true;
        }

        Log.Error("Preset \"" + (low is null ? from.Name : to.Name) + "\" has no " + group + "; car \"" + car.Name + "\" keeps those numbers.", car);
        return false;
    }
}
