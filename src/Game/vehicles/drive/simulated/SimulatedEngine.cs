using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Timing;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive.Simulated;

/// <summary>
/// An engine whose rpm follows the car's speed within the current gear's speed range, never below
/// idle, winding towards that target at <see cref="RpmWindSpeed"/> per second. It needs a
/// <see cref="SimulatedGearbox"/> in the same drive system.
/// </summary>
public class SimulatedEngine : Engine
{
    /// <summary>Rpm progress gained or lost per second at most.</summary>
    public float RpmWindSpeed = 1f;

    private SimulatedGearbox? simulatedGearbox;

    private float targetRpmProgress;

    /// <summary>Where the rpm progress is heading in this step.</summary>
    public float TargetRpmProgress => targetRpmProgress;

    public override void Start()
    {
        simulatedGearbox = driveSystem?.Gearbox as SimulatedGearbox;
        if (simulatedGearbox is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't use a simulated engine because a simulated gearbox isn't available on drive system \"{0}\".", driveSystem?.Name));
        }
    }

    protected override void UpdateRpmProgress()
    {
        UpdateTargetRpm();
        rpmProgress = Mathf.MoveTowards(rpmProgress, targetRpmProgress, RpmWindSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Idle while shifting; otherwise where the car's signed speed lies in the current gear's range.
    /// Without a simulated gearbox there is no gear to follow, so the engine idles.
    /// </summary>
    public void UpdateTargetRpm()
    {
        var idle = IdleRpmProgress;
        if (simulatedGearbox is not { } gearbox || gearbox.IsShifting || gearbox.Gear is not { } gear)
        {
            targetRpmProgress = idle;
            return;
        }

        var speedKmh = driveSystem?.Car is { } car ? car.SpeedKmh : 0f;
        var range = gear.SpeedRange * MaxSpeedKmh;
        targetRpmProgress = MathF.Max(Mathf.InverseLerp(range.X, range.Y, speedKmh), idle);
    }
}
