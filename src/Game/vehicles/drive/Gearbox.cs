using System.Globalization;
using System.Text;
using Platform.Timing;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>
/// The gearbox of a drive train: the current gear (0 the first, -1 the reverse gear) and the shift in
/// progress. A shift takes <see cref="ShiftDuration"/> seconds of game time, during which the drive
/// train gives no torque; the gear changes only when it ends. Times are scaled game seconds.
/// </summary>
public abstract class Gearbox : DriveComponent
{
    /// <summary>Seconds a shift takes.</summary>
    public float ShiftDuration = 0.2f;

    /// <summary>Current gear: 0 the first gear, -1 the reverse gear.</summary>
    protected int gearIndex;

    /// <summary>Game time at which the running shift began; -1 while no shift runs.</summary>
    protected float shiftStartTime = -1f;

    /// <summary>The gear the running shift goes to.</summary>
    protected int pendingGearIndex;

    /// <summary>Current gear: 0 the first gear, -1 the reverse gear.</summary>
    public int GearIndex => gearIndex;

    /// <summary>The gear the running shift goes to (meaningful while <see cref="IsShifting"/>).</summary>
    public int PendingGearIndex => pendingGearIndex;

    public bool IsAutomatic => GetIsAutomatic();

    /// <summary>Forward gears; the reverse gear is not counted.</summary>
    public int TotalGears => GetTotalGears();

    public bool IsShifting => shiftStartTime >= 0f;

    /// <summary>Seconds until the running shift ends; 0 when none runs.</summary>
    public float ShiftTimeLeft => IsShifting ? MathF.Max(ShiftDuration - (Time.GameTime - shiftStartTime), 0f) : 0f;

    /// <summary>0 while shifting, else the gearbox's torque at the wheels' side, N m.</summary>
    public float GetTorque() => IsShifting ? 0f : GetTorqueInternal();

    /// <summary>True for -1 (reverse) and the forward gears.</summary>
    public bool HasGear(int targetGearIndex) => targetGearIndex >= -1 && targetGearIndex < GetTotalGears();

    /// <summary>Selects a gear at once, without a shift; an index that is no gear changes nothing.</summary>
    public virtual void SetGear(int index)
    {
        if (HasGear(index))
        {
            gearIndex = index;
        }
    }

    public bool CanShiftUp() => gearIndex + 1 >= 0 && gearIndex + 1 < GetTotalGears();

    public bool CanShift(int direction, bool includeReverseGear)
    {
        var target = gearIndex + Math.Sign(direction);
        return target >= (includeReverseGear ? -1 : 0) && target < GetTotalGears();
    }

    public bool CanShiftDown(bool includeReverseGear) => CanShift(-1, includeReverseGear);

    public void ShiftUp() => ShiftTo(gearIndex + 1);

    public void ShiftDown() => ShiftTo(gearIndex - 1);

    /// <summary>Starts a shift to a gear (restarting a running one); an index that is no gear changes nothing.</summary>
    public void ShiftTo(int targetGearIndex)
    {
        if (targetGearIndex >= -1 && targetGearIndex < GetTotalGears())
        {
            shiftStartTime = Time.GameTime;
            pendingGearIndex = targetGearIndex;
        }
    }

    /// <summary>Every gearbox starts in the first gear, with its default gears when it has none.</summary>
    protected internal override void OnCreated()
    {
        if (GetTotalGears() == 0)
        {
            ApplyDefaults();
        }

        SetGear(0);
    }

    public override void Update() => UpdateShifting();

    public override void AppendDebug(StringBuilder sb)
    {
        sb.Append("Torque: ").Append(GetTorque().ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Is shifting: ");
        if (IsShifting)
        {
            sb.Append(CultureInfo.InvariantCulture, $"yes ({ShiftTimeLeft:0.00}s left)\n");
        }
        else
        {
            sb.Append("no\n");
        }
    }

    /// <summary>Ends the running shift once it has lasted <see cref="ShiftDuration"/>.</summary>
    protected void UpdateShifting()
    {
        // Step times are sums of 0.02 s in float: without the 0.1 ms allowance a 0.2 s shift lasts 11 steps.
        if (IsShifting && Time.GameTime - shiftStartTime >= ShiftDuration - 1e-4f)
        {
            shiftStartTime = -1f;
            OnShiftCompletedInternal(pendingGearIndex);
        }
    }

    protected abstract bool GetIsAutomatic();

    /// <summary>The torque of the current gear, ignoring a running shift, N m.</summary>
    protected abstract float GetTorqueInternal();

    protected abstract int GetTotalGears();

    protected virtual void OnShiftCompletedInternal(int targetGear) => SetGear(targetGear);
}
