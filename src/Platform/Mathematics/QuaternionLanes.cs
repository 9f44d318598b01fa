using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Mathematics;

/// <summary>
/// Rotations in vector registers, (x, y, z, w), for the per-substep paths. Each lane is summed in the
/// order of <see cref="Quaternion"/>'s own operators, so the results are theirs bit for bit: a - b is
/// a + -b, and flipping a sign is exact (held by <c>QuaternionLanesTests</c>). They came for the substeps'
/// turns and the joint rows' rotations, whose paths then took 7.4 instead of 9.3 % of a frame with the
/// other step changes of that stop (profile).
/// </summary>
internal static class QuaternionLanes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(Quaternion q) => Unsafe.As<Quaternion, Vector128<float>>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Store(Vector128<float> v) => Unsafe.As<Vector128<float>, Quaternion>(ref v);

    /// <summary>a × b, as <see cref="Quaternion"/>'s product sums each part.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Multiply(Vector128<float> a, Vector128<float> b)
    {
        var t0 = Vector128.Shuffle(a, Vector128.Create(3, 3, 3, 3)) * b;
        var t1 = Vector128.Shuffle(a, Vector128.Create(0, 0, 0, 0)) * Vector128.Shuffle(b, Vector128.Create(3, 2, 1, 0));
        var t2 = Vector128.Shuffle(a, Vector128.Create(1, 1, 1, 1)) * Vector128.Shuffle(b, Vector128.Create(2, 3, 0, 1));
        var t3 = Vector128.Shuffle(a, Vector128.Create(2, 2, 2, 2)) * Vector128.Shuffle(b, Vector128.Create(1, 0, 3, 2));
        return ((t0 + (t1 ^ Vector128.Create(0f, -0f, 0f, -0f))) + (t2 ^ Vector128.Create(0f, 0f, -0f, -0f))) + (t3 ^ Vector128.Create(-0f, 0f, 0f, -0f));
    }

    /// <summary>The quaternion scaled to unit length, as <see cref="Quaternion.Normalized"/> finds it (Identity when nearly zero).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Normalized(Vector128<float> q)
    {
        var m = q * q;
        var magnitude = MathF.Sqrt(m.ToScalar() + m.GetElement(1) + m.GetElement(2) + m.GetElement(3));
        if (magnitude < 1e-10f || !float.IsFinite(magnitude))
        {
            return Vector128.Create(0f, 0f, 0f, 1f);
        }

        return q / Vector128.Create(magnitude);
    }

    /// <summary>q⁻¹, as <see cref="Quaternion.Inverse"/> finds it (Identity for a nearly zero or non-finite q).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Inverse(Vector128<float> q)
    {
        var m = q * q;
        var sqr = m.ToScalar() + m.GetElement(1) + m.GetElement(2) + m.GetElement(3);
        if (sqr < 1e-20f || !float.IsFinite(sqr))
        {
            return Vector128.Create(0f, 0f, 0f, 1f);
        }

        return (q ^ Vector128.Create(-0f, -0f, -0f, 0f)) / Vector128.Create(sqr);
    }

    /// <summary>
    /// The vector (x, y, z, 0) turned by q, as <see cref="Quaternion"/>'s rotation sums it:
    /// v + w t + u × t with t = 2 (u × v), u the vector part. The last lane stays 0 for finite input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Rotate(Vector128<float> q, Vector128<float> v)
    {
        var u = q.WithElement(3, 0f);
        var t = Cross(u, v) * Vector128.Create(2f);
        return (v + (Vector128.Shuffle(q, Vector128.Create(3, 3, 3, 3)) * t)) + Cross(u, t);
    }
}
