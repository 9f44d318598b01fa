namespace Platform.Physics;

/// <summary>Angle limits of a hinge, degrees. A value copy.</summary>
public struct JointLimits
{
    /// <summary>Lowest angle, degrees (-180..180).</summary>
    public float Min;

    /// <summary>Highest angle, degrees (-180..180).</summary>
    public float Max;

    /// <summary>Share of the speed kept when the hinge hits a limit: 0 stops dead, 1 bounces back fully.</summary>
    public float Bounciness;
}
