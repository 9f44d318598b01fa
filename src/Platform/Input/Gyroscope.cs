using Platform.Mathematics;

namespace Platform.Input;

/// <summary>
/// The device's gyroscope as this frame's snapshot reports it. Off until enabled; while off it reads the
/// identity attitude and zero vectors. Values are in the device's frame: x to the right of the screen,
/// y to its top, z out of its face towards the user; accelerations in g.
/// </summary>
public sealed class Gyroscope
{
    internal Quaternion DeviceAttitude = Quaternion.Identity;
    internal Vector3 DeviceRotationRate;
    internal Vector3 DeviceGravity = new(0f, 0f, -1f);
    internal Vector3 DeviceUserAcceleration;
    private float updateInterval = 1f / 60f;

    internal Gyroscope()
    {
    }

    /// <summary>Whether the gyroscope runs. Takes effect at once. Any phase.</summary>
    public bool Enabled { get; set; }

    /// <summary>The device's rotation in space.</summary>
    public Quaternion Attitude => Enabled ? DeviceAttitude : Quaternion.Identity;

    /// <summary>Rotation rate in radians per second about the device's axes.</summary>
    public Vector3 RotationRate => Enabled ? DeviceRotationRate : Vector3.Zero;

    /// <summary>The direction of gravity, in g.</summary>
    public Vector3 Gravity => Enabled ? DeviceGravity : Vector3.Zero;

    /// <summary>The acceleration the user gives the device, gravity taken out, in g.</summary>
    public Vector3 UserAcceleration => Enabled ? DeviceUserAcceleration : Vector3.Zero;

    /// <summary>Seconds between sensor readings the application asks for (recorded; the snapshot is per frame).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a positive number.</exception>
    public float UpdateInterval
    {
        get => updateInterval;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The gyroscope's update interval must be a positive number of seconds.");
            }

            updateInterval = value;
        }
    }
}
