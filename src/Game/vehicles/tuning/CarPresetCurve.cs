using Platform.Content;
using Platform.Hosting;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>
/// A car template's tuning: the complete presets of the car at the lowest and at the highest upgrade,
/// between which every driving number is interpolated by the upgrade levels (and extrapolated beyond
/// them). Shared by every copy of the car that loads it. Main thread only.
/// </summary>
public class CarPresetCurve : DataAsset
{
    public CarPreset? LowEndPreset;

    public CarPreset? HighEndPreset;

    /// <summary>Switched on in the editor to have the configurator apply the curve again; applying clears it.</summary>
    public bool EnableTesting;

    /// <summary>Authored for testers; applying clears <see cref="EnableTesting"/> before anything would read it.</summary>
    public CurveTestMode PresetTestMode = CurveTestMode.Both;

    /// <summary>Authored for testers; not read (see <see cref="PresetTestMode"/>).</summary>
    public bool UseTestingUpgradeLevels;

    /// <summary>Authored for testers; not read (see <see cref="PresetTestMode"/>).</summary>
    public UpgradeLevels TestingUpgradeLevels;

    /// <summary>Copied to every car the curve is applied to.</summary>
    public DebugOptions DebugOptions = new();

    /// <summary>
    /// Tunes <paramref name="car"/> for <paramref name="upgradeLevels"/>: clears <see cref="EnableTesting"/>,
    /// copies the debug switches, then applies the preset pair. A curve that lacks a preset logs an error
    /// and leaves the car's numbers as they are.
    /// </summary>
    public void Apply(DerbyCar car, UpgradeLevels upgradeLevels)
    {
        ArgumentNullException.ThrowIfNull(car);
        EnableTesting = false;
        CopyDebugOptions(car);
        if (LowEndPreset is not { } from || HighEndPreset is not { } to)
        {
            Log.Error("Preset curve \"" + Name + "\" of car \"" + car.Name + "\" lacks its " + (LowEndPreset is null ? "low" : "high") + "-end preset; the car keeps its tuning.", car);
            return;
        }

        CarPreset.Apply(car, from, to, CurveUpgradeLevels(upgradeLevels));
    }

    /// <summary>The levels the presets are interpolated by: the given ones, unchanged.</summary>
    public UpgradeLevels CurveUpgradeLevels(UpgradeLevels upgradeLevels) => upgradeLevels;

    // Field by field: the curve's own record is shared by every car that loads the curve.
    private void CopyDebugOptions(DerbyCar car)
    {
        var source = DebugOptions ?? new DebugOptions();
        car.DebugOptions = new DebugOptions
        {
            ShowDebug = source.ShowDebug,
            ShowMiscDebug = source.ShowMiscDebug,
            ShowGearsDebug = source.ShowGearsDebug,
            ShowInputDebug = source.ShowInputDebug,
            ShowRigidbodyDebug = source.ShowRigidbodyDebug,
            ShowWheelsDebug = source.ShowWheelsDebug,
        };
    }
}
