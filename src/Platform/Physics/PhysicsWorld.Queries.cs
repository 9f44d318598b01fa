using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Physics;

// Rays and overlaps against the scene's colliders.
public sealed partial class PhysicsWorld
{
    private QueryHit[] hitBuffer = new QueryHit[64];
    private int[] overlapBuffer = new int[64];
    private readonly Collider?[] checkSlot = new Collider?[1];

    private QueryFilter Filter(int layerMask, QueryTriggerInteraction triggers) =>
        new(layerMask, triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers));

    private RaycastHit ToHit(in QueryHit hit) => new()
    {
        Point = hit.Point,
        Normal = hit.Normal,
        Distance = hit.Distance,
        Collider = Core.Shapes[hit.Shape].Owner as Collider,
    };

    /// <summary>The nearest collider along a ray within maxDistance (metres; infinity for no limit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        hit = default;
        if (!QueryEngine.Raycast(Core, origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>Whether anything lies along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along a ray into the caller's buffer, nearest first; returns the count written (no allocation).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        if (hitBuffer.Length < Core.ShapeCount)
        {
            hitBuffer = new QueryHit[Core.ShapeCount * 2];
        }

        var count = QueryEngine.RaycastAll(Core, origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), hitBuffer);
        SortByDistance(hitBuffer.AsSpan(0, count));
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = ToHit(hitBuffer[i]);
        }

        return written;
    }

    /// <summary>Every collider along a ray, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(Core.ShapeCount, 1)];
        var count = RaycastAll(origin, direction, buffer.AsSpan(), maxDistance, layerMask, queryTriggerInteraction);
        return buffer.AsSpan(0, count).ToArray();
    }

    private static void SortByDistance(Span<QueryHit> hits)
    {
        for (var i = 1; i < hits.Length; i++)
        {
            var current = hits[i];
            var j = i - 1;
            while (j >= 0 && (hits[j].Distance > current.Distance || (hits[j].Distance == current.Distance && hits[j].Shape > current.Shape)))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = current;
        }
    }

    /// <summary>
    /// Sweeps a sphere from origin along direction; the nearest collider it would touch. Colliders the
    /// sphere overlaps at its start are not reported. <see cref="RaycastHit.Distance"/> is how far the centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a capsule (the sphere centres point1 and point2, and the radius) along direction; the
    /// nearest collider it would touch. Colliders it overlaps at its start are not reported.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        hit = default;
        var length = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        if (!QueryEngine.ShapeCast(Core, point1, point2, radius, direction, length, Filter(layerMask, queryTriggerInteraction), out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>Colliders overlapping a sphere, into the caller's buffer; returns the count written (no allocation).</summary>
    public int OverlapSphere(Vector3 position, float radius, Span<Collider?> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var probe = new ShapeState { InUse = true, Kind = ShapeKind.Sphere, Radius = MathF.Max(radius, 0f), WorldPosition = position, WorldRotation = Quaternion.Identity, Wheel = -1 };
        return Overlap(probe, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Colliders overlapping a sphere, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Math.Max(Core.ShapeCount, 1)];
        var count = OverlapSphere(position, radius, buffer.AsSpan(), layerMask, queryTriggerInteraction);
        return ToArray(buffer, count);
    }

    /// <summary>Colliders overlapping a box (centre, half sizes, rotation), into the caller's buffer.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider?> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var probe = new ShapeState { InUse = true, Kind = ShapeKind.Box, HalfExtents = Collider.Abs(halfExtents), WorldPosition = center, WorldRotation = orientation.Normalized, Wheel = -1 };
        return Overlap(probe, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Colliders overlapping a box, in a new array.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Math.Max(Core.ShapeCount, 1)];
        var count = OverlapBox(center, halfExtents, orientation, buffer.AsSpan(), layerMask, queryTriggerInteraction);
        return ToArray(buffer, count);
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A reused slot, emptied again so it holds no collider between calls.
        var found = OverlapSphere(position, radius, checkSlot, layerMask, queryTriggerInteraction) > 0;
        checkSlot[0] = null;
        return found;
    }

    private int Overlap(in ShapeState probe, Span<Collider?> results, int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureSynced();
        if (overlapBuffer.Length < Core.ShapeCount)
        {
            overlapBuffer = new int[Core.ShapeCount * 2];
        }

        var count = QueryEngine.Overlap(Core, probe, Filter(layerMask, triggers), overlapBuffer);
        overlapBuffer.AsSpan(0, count).Sort();
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = Core.Shapes[overlapBuffer[i]].Owner as Collider;
        }

        return written;
    }

    private static Collider[] ToArray(Collider?[] buffer, int count)
    {
        var result = new Collider[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = buffer[i]!;
        }

        return result;
    }
}
