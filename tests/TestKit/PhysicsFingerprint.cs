using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace TestKit;

/// <summary>
/// A hash of a physics world's state, for determinism tests: every body in use, by its slot, with the bits of
/// its position, rotation, velocity and spin. Any NaN hashes as any other (which NaN an operation gives is
/// the processor's choice).
/// </summary>
public static class PhysicsFingerprint
{
    /// <summary>The fingerprint of the host's physics as the last step left it.</summary>
    public static ulong Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Of(host.Physics.Core);
    }

    internal static ulong Of(PhysicsCore core)
    {
        var hash = 14695981039346656037UL;
        void Add(float value)
        {
            hash = (hash ^ (uint)(float.IsNaN(value) ? int.MinValue : BitConverter.SingleToInt32Bits(value))) * 1099511628211UL;
        }

        void AddVector(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        for (var i = 1; i < core.BodyCount; i++)
        {
            ref var b = ref core.Bodies[i];
            if (!b.InUse)
            {
                continue;
            }

            hash = (hash ^ (uint)i) * 1099511628211UL;
            AddVector(b.Position);
            Add(b.Rotation.X);
            Add(b.Rotation.Y);
            Add(b.Rotation.Z);
            Add(b.Rotation.W);
            AddVector(b.Velocity);
            AddVector(b.AngularVelocity);
        }

        return hash;
    }
}
