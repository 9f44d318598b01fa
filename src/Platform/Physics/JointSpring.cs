namespace Platform.Physics;

/// <summary>A wheel's suspension spring. A value copy: read it, change it, write it back.</summary>
public struct JointSpring
{
    /// <summary>Stiffness, N/m.</summary>
    public float Spring;

    /// <summary>Damping, N s/m.</summary>
    public float Damper;

    /// <summary>Rest point along the suspension distance: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;
}
