using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// A tyre's grip over its slip: a two-piece spline from (0, 0) up to (<see cref="ExtremumSlip"/>,
/// <see cref="ExtremumValue"/>), where its tangent is zero, then to (<see cref="AsymptoteSlip"/>,
/// <see cref="AsymptoteValue"/>), where its tangent is zero again, and flat beyond. The tyre force
/// is the curve's value × <see cref="Stiffness"/> × the wheel's normal load. A value copy: read it,
/// change it, write it back to the wheel.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at the peak of the curve.</summary>
    public float ExtremumSlip;

    /// <summary>Grip factor at the peak (force per newton of load).</summary>
    public float ExtremumValue;

    /// <summary>Slip from which the curve stays flat.</summary>
    public float AsymptoteSlip;

    /// <summary>Grip factor from the asymptote slip on.</summary>
    public float AsymptoteValue;

    /// <summary>Multiplier of the whole curve; 0 removes all grip.</summary>
    public float Stiffness;

    /// <summary>The curve's value at a slip (its sign is ignored), before <see cref="Stiffness"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        if (!float.IsFinite(s))
        {
            return AsymptoteValue;
        }

        if (ExtremumSlip <= 0f)
        {
            return s <= 0f ? 0f : s < AsymptoteSlip ? Blend(ExtremumValue, AsymptoteValue, s / AsymptoteSlip) : AsymptoteValue;
        }

        if (s < ExtremumSlip)
        {
            // Rising piece: a Hermite curve from 0 with slope 2 v / s, flat at the peak (a parabola).
            var t = s / ExtremumSlip;
            return ExtremumValue * t * (2f - t);
        }

        if (s < AsymptoteSlip)
        {
            return Blend(ExtremumValue, AsymptoteValue, (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        }

        return AsymptoteValue;
    }

    private static float Blend(float from, float to, float t) => from + ((to - from) * t * t * (3f - (2f * t)));
}
