using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// A wheel's ground contact in the last physics step (a value copy; all zero while airborne).
/// Forward slip is negative while the tyre drives (spins faster than the ground) and positive while
/// it brakes, as a ratio within -1..1; sideways slip is the slip angle in radians, positive when the
/// contact slides towards <see cref="SidewaysDir"/>.
/// </summary>
public struct WheelHit
{
    /// <summary>World point where the tyre touches the ground.</summary>
    public Vector3 Point;

    /// <summary>Unit normal of the ground at the point.</summary>
    public Vector3 Normal;

    /// <summary>Suspension force of the step, newtons.</summary>
    public float Force;

    /// <summary>Rolling direction on the ground plane.</summary>
    public Vector3 ForwardDir;

    /// <summary>Sideways direction on the ground plane (to the wheel's right).</summary>
    public Vector3 SidewaysDir;

    public float ForwardSlip;
    public float SidewaysSlip;

    /// <summary>The ground's collider.</summary>
    public Collider? Collider;
}
