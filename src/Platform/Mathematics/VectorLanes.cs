using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Mathematics;

/// <summary>
/// 3-vectors in vector registers, (x, y, z, 0), for the solvers' rows. Each lane sums in the order of
/// <see cref="Vector3"/>'s own operations and the physics' 3x3 matrices', so results are theirs bit for bit
/// (held with the rows that use them by <c>ContactRowEquivalenceTests</c>, <c>JointRowEquivalenceTests</c>
/// and <c>WheelRowEquivalenceTests</c>, with the passes by <c>ContactPassEquivalenceTests</c>,
/// <c>JointPassEquivalenceTests</c> and <c>WheelPassEquivalenceTests</c>).
/// </summary>
internal static class VectorLanes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToVector3(Vector128<float> v) => new(v.ToScalar(), v.GetElement(1), v.GetElement(2));

    /// <summary>M v from M's columns: each lane sums (m0 vx + m1 vy) + m2 vz, as a row's dot product does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Multiply(Vector128<float> c0, Vector128<float> c1, Vector128<float> c2, Vector128<float> v) =>
        (c0 * Vector128.Shuffle(v, Vector128.Create(0, 0, 0, 0))) + (c1 * Vector128.Shuffle(v, Vector128.Create(1, 1, 1, 1))) + (c2 * Vector128.Shuffle(v, Vector128.Create(2, 2, 2, 2)));

    /// <summary>(ax bx + ay by) + az bz, as <see cref="Vector3.Dot"/> sums it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector128<float> a, Vector128<float> b)
    {
        var m = a * b;
        return m.ToScalar() + m.GetElement(1) + m.GetElement(2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Cross(Vector128<float> a, Vector128<float> b)
    {
        var a1 = Vector128.Shuffle(a, Vector128.Create(1, 2, 0, 3));
        var a2 = Vector128.Shuffle(a, Vector128.Create(2, 0, 1, 3));
        var b1 = Vector128.Shuffle(b, Vector128.Create(1, 2, 0, 3));
        var b2 = Vector128.Shuffle(b, Vector128.Create(2, 0, 1, 3));
        return (a1 * b2) - (a2 * b1);
    }
}
