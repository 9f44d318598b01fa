using System.Globalization;
using System.Text;
using Platform.Mathematics;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive.Simulated;

/// <summary>
/// An automatic five-gear box that shifts by the engine's rpm progress: down below
/// <see cref="ShiftDownThreshold"/>, up above <see cref="ShiftUpThreshold"/>. It never selects the
/// reverse gear by itself.
/// </summary>
public class SimulatedGearbox : DynamicGearbox<SimulatedGear>
{
    /// <summary>Rpm progress below which the box shifts down.</summary>
    public float ShiftDownThreshold = 0.2f;

    /// <summary>Rpm progress above which the box shifts up.</summary>
    public float ShiftUpThreshold = 0.7f;

    private Engine? Engine => driveSystem?.Engine;

    /// <summary>The current gear's speeds in km/h (x lowest, y highest).</summary>
    public Vector2 GetGearSpeedRangeKmh() => GetGearSpeedRangeKmh(gear);

    /// <summary>A gear's speeds in km/h (x lowest, y highest); zero without a gear or an engine.</summary>
    public Vector2 GetGearSpeedRangeKmh(SimulatedGear? target) =>
        target is not null && Engine is { } engine ? target.SpeedRange * engine.MaxSpeedKmh : default;

    public override void Update()
    {
        UpdateShifting();
        if (IsShifting || Engine is not { } engine)
        {
            return;
        }

        var rpm = engine.RpmProgress;
        if (rpm < ShiftDownThreshold && gearIndex - 1 >= 0 && gearIndex - 1 < GetTotalGears())
        {
            ShiftTo(gearIndex - 1);
        }
        else if (rpm > ShiftUpThreshold && gearIndex + 1 < GetTotalGears())
        {
            ShiftTo(gearIndex + 1);
        }
    }

    public override void AppendDebug(StringBuilder sb)
    {
        base.AppendDebug(sb);
        if (gear is null)
        {
            return;
        }

        var range = GetGearSpeedRangeKmh();
        sb.Append(CultureInfo.InvariantCulture, $"{gear.Name} ({range.X} km/h to {range.Y} km/h)\n");
        var down = Mathf.Round(range.X + ((range.Y - range.X) * ShiftDownThreshold));
        var up = Mathf.Round(range.X + ((range.Y - range.X) * ShiftUpThreshold));
        sb.Append(CultureInfo.InvariantCulture, $"Shift down at {down} km/h.\nShift up at {up} km/h.\n\n");
        foreach (var forward in Gears)
        {
            var r = GetGearSpeedRangeKmh(forward);
            sb.Append(CultureInfo.InvariantCulture, $"{forward.Name}\t{r.X:n0} km/h to {r.Y:n0} km/h\ttorque x{forward.TorqueMultiplier:0.00}\n");
        }
    }

    protected override bool GetIsAutomatic() => true;

    protected override float GetTorqueInternal() =>
        gear is not null && Engine is { } engine ? engine.GetNormalizedTorque() * engine.MaxTorque * gear.TorqueMultiplier : 0f;

    /// <summary>Five forward gears over 0..1 of the engine's maximum speed, with falling torque shares, and the reverse gear.</summary>
    protected override void CreateDefaultGears()
    {
        Gears =
        [
            new SimulatedGear("Gear 1", new Vector2(0f, 0.2f), 1f),
            new SimulatedGear("Gear 2", new Vector2(0.033f, 0.4f), 0.85f),
            new SimulatedGear("Gear 3", new Vector2(0.067f, 0.533f), 0.8f),
            new SimulatedGear("Gear 4", new Vector2(0.133f, 0.8f), 0.75f),
            new SimulatedGear("Gear 5", new Vector2(0.267f, 1f), 0.7f),
        ];
        ReverseGear = new SimulatedGear("Reverse", new Vector2(0f, -1f), -1f);
    }
}
