using Platform.Mathematics;
using Platform.Physics;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>A tyre friction curve as authored in a preset; all 0 when made on its own.</summary>
public class WheelFrictionPreset
{
    public float ExtremumSlip;

    public float ExtremumValue;

    public float AsymptoteSlip;

    public float AsymptoteValue;

    public float Stiffness;

    /// <summary>The curve between the two, unclamped.</summary>
    public static WheelFrictionCurve Lerp(WheelFrictionPreset from, WheelFrictionPreset to, float t) => new()
    {
        ExtremumSlip = Mathf.LerpUnclamped(from.ExtremumSlip, to.ExtremumSlip, t),
        ExtremumValue = Mathf.LerpUnclamped(from.ExtremumValue, to.ExtremumValue, t),
        AsymptoteSlip = Mathf.LerpUnclamped(from.AsymptoteSlip, to.AsymptoteSlip, t),
        AsymptoteValue = Mathf.LerpUnclamped(from.AsymptoteValue, to.AsymptoteValue, t),
        Stiffness = Mathf.LerpUnclamped(from.Stiffness, to.Stiffness, t),
    };
}
