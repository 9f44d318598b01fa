namespace Platform.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in N m), acting over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>A continuous acceleration in m/s² (rad/s² for torque), acting over the next step; mass is ignored.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse in N s (N m s for torque); the velocity changes at once.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity in m/s (rad/s for torque), mass ignored; applied at once.</summary>
    VelocityChange = 2,
}
