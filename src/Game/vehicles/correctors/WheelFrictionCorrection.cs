using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

/// <summary>
/// Lowers a wheel's sideways grip once its sideways slip passes the friction curve's peaks: every
/// physics step the extremum and asymptote values of the wheel collider's sideways curve become the
/// full-grip values minus (slip past the peak) × decrease × stiffness, within 0 and the full-grip
/// value. It reads the ground hit of the last step, so the lowered curve acts in the next one. On the
/// wheel collider's object; independent of the car classes; nothing calls it.
/// </summary>
public class WheelFrictionCorrection : Behaviour
{
    /// <summary>Use 1 instead of the curve's stiffness as the factor of the decrease.</summary>
    public bool IgnoreStiffness;

    /// <summary>Use the two custom slip peaks instead of the curve's extremum and asymptote slip.</summary>
    public bool UseCustomSlipPeak;

    /// <summary>Custom slip peak for the extremum value (the host's sideways slip: radians of slip angle).</summary>
    public float ExtremumCustomSlipPeak = 1f;

    /// <summary>Custom slip peak for the asymptote value.</summary>
    public float AsymptoteCustomSlipPeak = 5f;

    /// <summary>Loss of extremum value per unit of slip past its peak.</summary>
    public float ExtremumDecrease;

    /// <summary>Loss of asymptote value per unit of slip past its peak.</summary>
    public float AsymptoteDecrease = 1250f;

    private WheelCollider? wheelCollider;
    private float extremumValue;
    private float asymptoteValue;

    // What this component wrote last: a curve value that differs was written by someone else (the
    // tuning), and becomes the new full-grip value instead of being overwritten.
    private float writtenExtremumValue;
    private float writtenAsymptoteValue;

    /// <summary>The sideways extremum value at full grip (the collider's, unless this component lowered it).</summary>
    public float FullGripExtremumValue => extremumValue;

    /// <summary>The sideways asymptote value at full grip.</summary>
    public float FullGripAsymptoteValue => asymptoteValue;

    /// <summary>Finds the wheel collider of its own object and takes its sideways curve's values as the full-grip ones. Runs at creation.</summary>
    public void Initialize()
    {
        wheelCollider = GetComponent<WheelCollider>();
        if (!wheelCollider.IsAlive())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Wheel friction correction on \"{0}\" has no wheel collider on its object: it corrects nothing.", Name), this);
            return;
        }

        var curve = wheelCollider.SidewaysFriction;
        extremumValue = curve.ExtremumValue;
        asymptoteValue = curve.AsymptoteValue;
        writtenExtremumValue = extremumValue;
        writtenAsymptoteValue = asymptoteValue;
    }

    /// <summary>
    /// The grip value for a peak: <paramref name="forcePeak"/> while airborne or at or under the slip
    /// peak, else lowered by the slip past the peak × <paramref name="forceDecrease"/> × the stiffness
    /// (1 with <see cref="IgnoreStiffness"/>), within 0 and <paramref name="forcePeak"/>.
    /// </summary>
    public float CalculateForce(float slipPeak, float forcePeak, float forceDecrease, float stiffness)
    {
        if (!wheelCollider.IsAlive() || !wheelCollider.GetGroundHit(out var hit))
        {
            return forcePeak;
        }

        return Lowered(MathF.Abs(hit.SidewaysSlip), slipPeak, forcePeak, forceDecrease, IgnoreStiffness ? 1f : stiffness);
    }

    /// <summary>Writes the sideways curve's extremum value, keeping the rest of the curve.</summary>
    public void SetExtremumValue(float value)
    {
        if (!wheelCollider.IsAlive())
        {
            return;
        }

        var curve = wheelCollider.SidewaysFriction;
        curve.ExtremumValue = value;
        wheelCollider.SidewaysFriction = curve;
        writtenExtremumValue = value;
    }

    /// <summary>Writes the sideways curve's asymptote value, keeping the rest of the curve.</summary>
    public void SetAsymptoteValue(float value)
    {
        if (!wheelCollider.IsAlive())
        {
            return;
        }

        var curve = wheelCollider.SidewaysFriction;
        curve.AsymptoteValue = value;
        wheelCollider.SidewaysFriction = curve;
        writtenAsymptoteValue = value;
    }

    /// <summary>The correction's rule on a slip that is already positive; Mathf.Clamp keeps a negative peak from throwing.</summary>
    internal static float Lowered(float slip, float slipPeak, float forcePeak, float forceDecrease, float factor)
        => slip > slipPeak ? Mathf.Clamp(forcePeak - (factor * (slip - slipPeak) * forceDecrease), 0f, forcePeak) : forcePeak;

    protected override void OnCreated() => Initialize();

    protected override void PhysicsTick()
    {
        if (!wheelCollider.IsAlive())
        {
            return;
        }

        var curve = wheelCollider.SidewaysFriction;
        if (curve.ExtremumValue != writtenExtremumValue)
        {
            extremumValue = curve.ExtremumValue;
        }

        if (curve.AsymptoteValue != writtenAsymptoteValue)
        {
            asymptoteValue = curve.AsymptoteValue;
        }

        var stiffness = curve.Stiffness;
        var extremumPeak = UseCustomSlipPeak ? ExtremumCustomSlipPeak : curve.ExtremumSlip;
        var asymptotePeak = UseCustomSlipPeak ? AsymptoteCustomSlipPeak : curve.AsymptoteSlip;
        SetExtremumValue(CalculateForce(extremumPeak, extremumValue, ExtremumDecrease, stiffness));
        SetAsymptoteValue(CalculateForce(asymptotePeak, asymptoteValue, AsymptoteDecrease, stiffness));
    }
}
