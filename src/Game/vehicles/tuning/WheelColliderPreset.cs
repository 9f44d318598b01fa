/*
 * Holds the settings of one wheel and blends two such sets onto a live collider.
 * WheelsPreset.Apply calls Apply for each live collider of the car, with the front or rear pair of
 * presets and the normalized handling level as t. Numbers and the centre are blended here; the
 * spring and the friction curves come from their own classes' Lerp. The presets are only read, so
 * several wheels can share one pair.
 */
using Platform.Mathematics;
using Platform.Physics;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>Every setting of a wheel collider, with the default wheel of the stock tuning.</summary>
public class WheelColliderPreset
{
    /// <summary>kg.</summary>
    public float Mass = 20f;

    /// <summary>m.</summary>
    public float Radius = 0.35f;

    public float WheelDampingRate = 0.25f;

    /// <summary>m.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>m.</summary>
    public float ForceAppPointDistance;

    /// <summary>The suspension top in the wheel object's space, m.</summary>
    public Vector3 Center;

    /// <summary>
    /// Must not be null: the spring's Lerp reads its fields unchecked.
    /// </summary>
    public WheelSuspensionSpring Suspension = new();

    /// <summary>
    /// All five values are given because a bare WheelFrictionPreset starts at 0, stiffness
    /// included.
    /// </summary>
    public WheelFrictionPreset ForwardFriction = new() { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };

    /// <summary>
    /// Both values are 0.9, so the curve is as high at slip 1 as at slip 0.15.
    /// </summary>
    public WheelFrictionPreset SidewaysFriction = new() { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f };

    /// <summary>Writes every setting to <paramref name="wheelCollider"/>, each interpolated unclamped by <paramref name="t"/>.</summary>
    public static void Apply(WheelCollider wheelCollider, WheelColliderPreset from, WheelColliderPreset to, float t)
    {
        ArgumentNullException.ThrowIfNull(wheelCollider);
        // For example, masses 20 and 30 give 25 at t = 0.5 and 32 at t = 1.2.
        wheelCollider.Mass = Mathf.LerpUnclamped(from.Mass, to.Mass, t);
        wheelCollider.Radius = Mathf.LerpUnclamped(from.Radius, to.Radius, t);
        wheelCollider.WheelDampingRate = Mathf.LerpUnclamped(from.WheelDampingRate, to.WheelDampingRate, t);
        wheelCollider.SuspensionDistance = Mathf.LerpUnclamped(from.SuspensionDistance, to.SuspensionDistance, t);
        wheelCollider.ForceAppPointDistance = Mathf.LerpUnclamped(from.ForceAppPointDistance, to.ForceAppPointDistance, t);
        wheelCollider.Center = new Vector3(
            Mathf.LerpUnclamped(from.Center.X, to.Center.X, t),
            Mathf.LerpUnclamped(from.Center.Y, to.Center.Y, t),
            Mathf.LerpUnclamped(from.Center.Z, to.Center.Z, t));
        wheelCollider.SuspensionSpring = WheelSuspensionSpring.Lerp(from.Suspension, to.Suspension, t);
        wheelCollider.ForwardFriction = WheelFrictionPreset.Lerp(from.ForwardFriction, to.ForwardFriction, t);
        wheelCollider.SidewaysFriction = WheelFrictionPreset.Lerp(from.SidewaysFriction, to.SidewaysFriction, t);
    }
}
