using Platform.Hosting;
using Platform.Mathematics;
using Platform.Timing;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>
/// Tunes its derby car from the car's four upgrade levels through the template's preset curve. A new
/// configurator is dirty, so the car is tuned in its first frame with the levels set by then; every
/// later change of the levels is applied in the next frame. Each application re-applies every group
/// and so refills the car's health and its intact wheels' health. Main thread only.
/// </summary>
public class CarConfigurator : CarComponent
{
    // Seconds of scaled game time between re-applications while a tester has the curve's testing on.
    private const float TestingInterval = 0.25f;

    /// <summary>The car template's tuning.</summary>
    public CarPresetCurve? PresetCurve;

    private DerbyCar? car;
    private float handlingApplicationTime;
    private bool isTuningDirty = true;
    private UpgradeLevels upgradeLevels;
    private bool hasReportedMissingCurve;

    /// <summary>The car's levels; setting them marks the tuning for the next frame.</summary>
    [NotAuthored]
    public UpgradeLevels UpgradeLevels
    {
        get => upgradeLevels;
        set => SetUpgradeLevels(value);
    }

    /// <summary>The levels changed and are not applied yet.</summary>
    [NotAuthored]
    public bool IsTuningDirty
    {
        get => isTuningDirty;
        set => isTuningDirty = value;
    }

    /// <summary>The tuned car, set when the car links its components.</summary>
    public DerbyCar? Car => car;

    /// <summary>Scaled game time of the last application, s.</summary>
    public float HandlingApplicationTime => handlingApplicationTime;

    /// <summary>Stores the levels and marks the tuning for the next frame.</summary>
    public void SetUpgradeLevels(UpgradeLevels newUpgradeLevels)
    {
        upgradeLevels = newUpgradeLevels;
        isTuningDirty = true;
    }

    /// <summary>Keeps the vehicle, which must be a <see cref="DerbyCar"/>: the configurator tunes nothing else.</summary>
    public override void OnVehicleSet() => car = (DerbyCar)Vehicle!;

    /// <summary>Applies pending level changes now instead of in the next frame.</summary>
    public void ProcessLevelChanges()
    {
        if (isTuningDirty)
        {
            ApplyCarPreset();
        }
    }

    /// <summary>
    /// Tunes the car for the current levels now and marks the tuning clean. Without a car or a preset
    /// curve it reports the problem once and leaves the car's numbers as authored.
    /// </summary>
    public void ApplyCarPreset()
    {
        handlingApplicationTime = Time.GameTime;
        isTuningDirty = false;
        if (car is null || PresetCurve is null)
        {
            if (!hasReportedMissingCurve)
            {
                hasReportedMissingCurve = true;
                Log.Error(car is null
                    ? "Car configurator \"" + Name + "\" is not linked to a derby car; nothing is tuned."
                    : "Car \"" + car.Name + "\" has no preset curve; it keeps its authored tuning.", this);
            }

            return;
        }

        PresetCurve.Apply(car, upgradeLevels);
    }

    /// <summary>Re-applies the curve once a tester switched its testing on, at most every 0.25 s.</summary>
    public void UpdateHandling()
    {
        if (PresetCurve is { EnableTesting: true } && Time.GameTime - handlingApplicationTime >= TestingInterval)
        {
            ApplyCarPreset();
        }
    }

    /// <summary>
    /// Levels from a difficulty blend: armour round(15 t) with t unclamped (a difficulty above 1 armours
    /// beyond 15), the other three round(15 t) with t clamped to 0..1; halves round to even.
    /// </summary>
    public void LerpLevels(float t)
    {
        var clamped = Mathf.Clamp01(t);
        upgradeLevels = new UpgradeLevels(
            Mathf.RoundToInt(UpgradeLevels.MaxLevel * t),
            Mathf.RoundToInt(UpgradeLevels.MaxLevel * clamped),
            Mathf.RoundToInt(UpgradeLevels.MaxLevel * clamped),
            Mathf.RoundToInt(UpgradeLevels.MaxLevel * clamped));
        isTuningDirty = true;
    }

    /// <summary>Pending levels first, then the testers' re-application.</summary>
    protected override void Tick()
    {
        if (isTuningDirty)
        {
            ApplyCarPreset();
        }

        UpdateHandling();
    }
}
