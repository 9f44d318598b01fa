using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>An axis-aligned box by its corners, world metres.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb Empty => new(Vector3.PositiveInfinity, Vector3.NegativeInfinity);

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Whether the other box lies wholly within this one (its faces may touch this one's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb inner) =>
        Min.X <= inner.Min.X && Min.Y <= inner.Min.Y && Min.Z <= inner.Min.Z
        && Max.X >= inner.Max.X && Max.Y >= inner.Max.Y && Max.Z >= inner.Max.Z;

    /// <summary>Whether no corner is NaN (such a box overlaps nothing).</summary>
    public readonly bool IsDefined => !float.IsNaN(Min.X + Min.Y + Min.Z + Max.X + Max.Y + Max.Z);

    // Lane by lane the same minimum and maximum as Vector3.Min and Max (zeros' signs alike, a NaN for a NaN: which
    // NaN is the lowering's), in one go for the three axes; held by AabbTests.UnionAndSweepAreTheComponentMinimaAndMaxima.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb Union(in Aabb other) => new(
        VectorLanes.ToVector3(Vector128.Min(VectorLanes.Load(Min), VectorLanes.Load(other.Min))),
        VectorLanes.ToVector3(Vector128.Max(VectorLanes.Load(Max), VectorLanes.Load(other.Max))));

    /// <summary>
    /// <see cref="Union"/> of two boxes without a NaN corner, the same bits in fewer moves: the native
    /// minimum taken both ways round agrees but for a pair of zeros, where the sign bits' or is the lesser
    /// (and for the maximum their and the greater).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb UnionOfDefined(in Aabb other)
    {
        var min = VectorLanes.Load(Min);
        var otherMin = VectorLanes.Load(other.Min);
        var max = VectorLanes.Load(Max);
        var otherMax = VectorLanes.Load(other.Max);
        return new(
            VectorLanes.ToVector3(Vector128.MinNative(min, otherMin) | Vector128.MinNative(otherMin, min)),
            VectorLanes.ToVector3(Vector128.MaxNative(max, otherMax) & Vector128.MaxNative(otherMax, max)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb Expanded(float margin)
    {
        var m = Vector128.Create(margin);
        return new(VectorLanes.ToVector3(VectorLanes.Load(Min) - m), VectorLanes.ToVector3(VectorLanes.Load(Max) + m));
    }

    /// <summary>The box grown to contain itself moved by the given displacement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb Swept(Vector3 displacement)
    {
        var d = VectorLanes.Load(displacement);
        var min = VectorLanes.Load(Min);
        var max = VectorLanes.Load(Max);
        return new(VectorLanes.ToVector3(Vector128.Min(min, min + d)), VectorLanes.ToVector3(Vector128.Max(max, max + d)));
    }

    /// <summary>Slab test: whether the segment from origin along direction for up to maxDistance meets the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var tMin = 0f;
        var tMax = maxDistance;
        return Slab(Min.X, Max.X, origin.X, inverseDirection.X, ref tMin, ref tMax)
            && Slab(Min.Y, Max.Y, origin.Y, inverseDirection.Y, ref tMin, ref tMax)
            && Slab(Min.Z, Max.Z, origin.Z, inverseDirection.Z, ref tMin, ref tMax);
    }

    /// <summary>Narrows the ray's [tMin, tMax] to one slab; false once it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float min, float max, float origin, float inverse, ref float tMin, ref float tMax)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        if (float.IsNaN(t1) || float.IsNaN(t2))
        {
            // Parallel to the slab and exactly on its plane: 0 * infinity.
            return origin >= min && origin <= max;
        }

        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tMin = t1 > tMin ? t1 : tMin;
        tMax = t2 < tMax ? t2 : tMax;
        return tMin <= tMax;
    }

    public readonly float SurfaceArea
    {
        get
        {
            var d = Max - Min;
            return 2f * ((d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X));
        }
    }
}
