/*
 * Answers ray casts, shape casts and overlaps in two passes. Candidates are gathered by bounds
 * into the simulation's QueryBuffer, level shapes from the static tree first and moving shapes
 * appended behind them; then each one goes through Accepts and an exact test against its geometry.
 * That buffer is shared by the queries and overwritten by each, so a query must finish with it
 * before another starts. RayShape and its helpers solve rays directly, while Sweep steps a segment
 * forward by the clearance that Distance returns. Distances are measured along a unit direction,
 * and a miss is told by the return value, not by the out values.
 */
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// Ray and shape casts and overlaps against every shape of the simulation: the static tree for the
/// level, a bounds scan for the moving shapes. Casts that start inside a shape do not report it.
/// </summary>
internal static class QueryEngine
{
    /// <summary>
    /// Used by wheels inside the step, with a unit direction (they normalize it once): solid shapes on
    /// layers that collide with the given layer, not the wheel's own body. Moving shapes are found
    /// through their bodies' bounds of this step.
    /// </summary>
    public static bool Raycast(PhysicsCore sim, Vector3 origin, Vector3 direction, float maxDistance, int layer, int ignoreBody, out QueryHit hit)
    {
        // The mask of layers that collide with the given one serves as the filter. Masking with 31
        // keeps the index within 0 to 31, so layer 32 would read entry 0.
        var filter = new QueryFilter(sim.LayerMasks[layer & 31], HitTriggers: false, IgnoreBody: ignoreBody);
        hit = default;
        // Nearest reads this as the best distance so far, so it has to be infinite before the
        // first candidate; a miss leaves it infinite.
        hit.Distance = float.PositiveInfinity;
        // Written as a negated comparison so that NaN is turned away along with negative lengths;
        // a length of 0 passes.
        if (!(maxDistance >= 0f))
        {
            return false;
        }

        // This path does not call EnsureQueryStructures: it leans on what the running step has
        // already built. The static count then serves as the offset at which the moving shapes are
        // appended.
        var count = sim.StaticTree.QueryRayInGroup(origin, direction, maxDistance, sim.QueryBuffer);
        // The length is not clipped here as it is in Candidates, so the caller has to pass a
        // finite one.
        var end = origin + (direction * maxDistance);
        count += sim.MovingShapesNear(new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)), ignoreBody, count);
        return Nearest(sim, origin, direction, maxDistance, filter, count, ref hit);
    }

    /// <summary>
    /// The general ray cast: it accepts a direction of any length and normalizes its own copy, so
    /// maxDistance and the hit's distance are in world units. A zero or non-finite direction is a
    /// miss.
    /// </summary>
    public static bool Raycast(PhysicsCore sim, Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out QueryHit hit)
    {
        hit = default;
        hit.Distance = float.PositiveInfinity;
        if (!Normalize(ref direction) || !(maxDistance >= 0f))
        {
            return false;
        }

        var count = Candidates(sim, origin, direction, maxDistance, 0f, filter.IgnoreBody, filter.LayerMask);
        return Nearest(sim, origin, direction, maxDistance, filter, count, ref hit);
    }

    /// <summary>The nearest hit among the first count shapes of the query buffer.</summary>
    private static bool Nearest(PhysicsCore sim, Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, int count, ref QueryHit hit)
    {
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var shape = sim.QueryBuffer[i];
            if (!Accepts(sim, shape, filter))
            {
                continue;
            }

            // The search shortens as hits are found: after a hit at 3 m of a 10 m ray, later
            // shapes are tested only up to 3 m. The strict comparison keeps the earlier candidate
            // when two are equally far.
            if (RayShape(sim.Shapes[shape], origin, direction, MathF.Min(maxDistance, hit.Distance), out var t, out var normal) && t < hit.Distance)
            {
                hit = new QueryHit { Shape = shape, Distance = t, Point = origin + (direction * t), Normal = normal };
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit along the ray, in no particular order, into the caller's buffer; returns the count written.</summary>
    public static int RaycastAll(PhysicsCore sim, Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, Span<QueryHit> results)
    {
        if (!Normalize(ref direction) || !(maxDistance >= 0f))
        {
            return 0;
        }

        var count = Candidates(sim, origin, direction, maxDistance, 0f, filter.IgnoreBody, filter.LayerMask);
        var written = 0;
        // A full results buffer ends the loop, and candidates come in buffer order, so the hits
        // kept are not necessarily the nearest ones.
        for (var i = 0; i < count && written < results.Length; i++)
        {
            var shape = sim.QueryBuffer[i];
            if (Accepts(sim, shape, filter) && RayShape(sim.Shapes[shape], origin, direction, maxDistance, out var t, out var normal))
            {
                results[written++] = new QueryHit { Shape = shape, Distance = t, Point = origin + (direction * t), Normal = normal };
            }
        }

        return written;
    }

    /// <summary>Sweeps the segment p-q (a sphere when p equals q) of the given radius along direction.</summary>
    public static bool ShapeCast(PhysicsCore sim, Vector3 p, Vector3 q, float radius, Vector3 direction, float maxDistance, in QueryFilter filter, out QueryHit hit)
    {
        hit = default;
        hit.Distance = float.PositiveInfinity;
        if (!Normalize(ref direction) || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return false;
        }

        var center = (p + q) * 0.5f;
        // The segment is wrapped in a sphere about its middle, which covers it at any orientation.
        // Ends 2 m apart with a radius of 0.5 inflate the ray by 0.5 + 1 = 1.5 m.
        var count = Candidates(sim, center, direction, maxDistance, radius + ((q - p).Magnitude * 0.5f), filter.IgnoreBody, filter.LayerMask);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var shape = sim.QueryBuffer[i];
            if (!Accepts(sim, shape, filter))
            {
                continue;
            }

            // As with rays, each sweep is cut at the best hit so far. The point kept is the one on
            // the struck shape's surface, not the probe's centre.
            if (Sweep(sim.Shapes[shape], p, q, radius, direction, MathF.Min(maxDistance, hit.Distance), out var t, out var point, out var normal) && t < hit.Distance)
            {
                hit = new QueryHit { Shape = shape, Distance = t, Point = point, Normal = normal };
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every shape overlapping the probe shape, into results; returns the count written.</summary>
    public static int Overlap(PhysicsCore sim, in ShapeState probe, in QueryFilter filter, Span<int> results)
    {
        var bounds = PhysicsCore.ShapeBounds(probe);
        sim.EnsureQueryStructures();
        var count = sim.StaticTree.Query(bounds, sim.QueryBuffer);
        // No ray is passed, so the length stays at its default of -1 and the moving shapes are
        // chosen by the box alone.
        count += MovingCandidates(sim, bounds, count, filter.IgnoreBody, filter.LayerMask);
        var written = 0;
        var set = default(ContactSet);
        for (var i = 0; i < count && written < results.Length; i++)
        {
            var shape = sim.QueryBuffer[i];
            if (!Accepts(sim, shape, filter))
            {
                continue;
            }

            // With a margin of 0, shapes that are merely near should give no contact. One set
            // serves all candidates, so the test below relies on the call setting Count afresh.
            Collide.Shapes(probe, sim.Shapes[shape], 0f, ref set);
            if (set.Count > 0)
            {
                results[written++] = shape;
            }
        }

        return written;
    }

    /// <summary>
    /// The final word on a candidate, since the gathering passes may let through shapes the filter
    /// excludes. A negative IgnoreBody ignores nothing. The world body cannot be ignored: it owns
    /// the static colliders, so ignoring it would drop the whole level.
    /// </summary>
    private static bool Accepts(PhysicsCore sim, int shape, in QueryFilter filter)
    {
        ref var s = ref sim.Shapes[shape];
        return s.InUse
            && (filter.LayerMask & (1 << s.Layer)) != 0
            && (filter.HitTriggers || !s.IsTrigger)
            && (filter.IgnoreBody < 0 || s.Body != filter.IgnoreBody || s.Body == PhysicsCore.WorldBody);
    }

    /// <summary>
    /// Scales the direction to unit length, or returns false and leaves it unchanged when it is too
    /// short, infinite or NaN. The casts need unit length because they use the ray parameter as a
    /// distance.
    /// </summary>
    internal static bool Normalize(ref Vector3 direction)
    {
        var length = direction.Magnitude;
        if (!(length > 1e-9f) || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        return true;
    }

    /// <summary>Candidate shapes along a (possibly inflated) ray, into the simulation's query buffer.</summary>
    private static int Candidates(PhysicsCore sim, Vector3 origin, Vector3 direction, float maxDistance, float inflate, int ignoreBody, int layerMask)
    {
        // Has to come before the tree and the moving shapes are read below.
        sim.EnsureQueryStructures();

        // An infinite ray is clipped to the world's extent so the bounds tests stay finite.
        var length = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var count = sim.StaticTree.QueryRay(origin, direction, length, inflate, sim.QueryBuffer);
        var end = origin + (direction * length);
        var r = new Vector3(inflate, inflate, inflate);
        // The box spans the whole path. A 10 m ray from the origin along (0.6, 0.8, 0) with an
        // inflation of 0.5 gives X from -0.5 to 6.5 and Y from -0.5 to 8.5. Much of that is far
        // from a slanted ray, so the ray itself is passed on too.
        var box = new Aabb(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        return count + MovingCandidates(sim, box, count, ignoreBody, layerMask, origin, direction, length, inflate);
    }

    /// <summary>
    /// The moving shapes whose bounds may meet the box: through their bodies when the last step's lists
    /// still hold, else a scan. A ray (length at least 0) also passes over bodies its segment misses,
    /// and bodies none of whose shapes are on the mask's layers are passed over.
    /// </summary>
    private static int MovingCandidates(PhysicsCore sim, in Aabb box, int offset, int ignoreBody, int layerMask, Vector3 origin = default, Vector3 direction = default, float length = -1f, float inflate = 0f)
    {
        // A zero component gives an infinite inverse, not an exception. For an overlap all three
        // are zero, and the negative length marks that there is no ray.
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var found = sim.MovingShapesForQuery(box, ignoreBody, layerMask, offset, origin, inverse, length, inflate);
        // A negative result means the lists could not serve this query; 0 is a valid answer and
        // must not start the scan.
        if (found >= 0)
        {
            return found;
        }

        var count = 0;
        for (var i = 0; i < sim.ShapeCount; i++)
        {
            ref var s = ref sim.Shapes[i];
            // Only dynamic bodies are taken, as the level's shapes already come from the static
            // tree. Layers and the ignored body are not checked here; Accepts does that later.
            if (s.InUse && sim.Bodies[s.Body].Kind == BodyKind.Dynamic && s.Bounds.Overlaps(box))
            {
                // Growing replaces the array but keeps the static candidates before the offset.
                // Read the buffer through sim after this, not through a saved reference.
                PhysicsCore.EnsureCapacity(ref sim.QueryBuffer, offset + count + 1);
                sim.QueryBuffer[offset + count++] = i;
            }
        }

        return count;
    }

    /// <summary>Ray against one shape: entry distance and outward normal; no hit from inside.</summary>
    public static bool RayShape(in ShapeState s, Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, direction, maxDistance, out t, out normal);
            case ShapeKind.Capsule:
            {
                Collide.Segment(s, out var p, out var q);
                return RayCapsule(p, q, s.Radius, origin, direction, maxDistance, out t, out normal);
            }

            default:
                return RaySphere(s.WorldPosition, s.Radius, origin, direction, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for a unit direction and takes the smaller root, the entry. A sphere
    /// of radius 1 centred 5 m straight ahead gives b = -5, c = 24, a discriminant of 1 and t = 4.
    /// An origin inside or on the surface (c at most 0) or a ray heading away (b above 0) is a
    /// miss.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        var c = m.SqrMagnitude - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(discriminant);
        if (t > maxDistance)
        {
            return false;
        }

        t = MathF.Max(t, 0f);
        normal = (origin + (direction * t) - center).Normalized;
        return true;
    }

    /// <summary>
    /// Works in the box's own frame, where each axis is a slab between two faces. The ray is inside
    /// the box from the latest entry (tMin) to the earliest exit (tMax). Rotation keeps lengths, so
    /// the local distance is also the world distance.
    /// </summary>
    private static bool RayBox(in ShapeState s, Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inverse = Quaternion.Inverse(s.WorldRotation);
        var o = inverse * (origin - s.WorldPosition);
        var d = inverse * direction;
        var h = s.HalfExtents;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            // A ray parallel to this pair of faces never crosses them, so dividing would be
            // useless: it misses if it starts outside the slab, otherwise this axis sets no limit.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h[i] - o[i]) / d[i];
            var t2 = (h[i] - o[i]) / d[i];
            // Moving towards positive, the ray enters by the negative face. With a half extent of
            // 1, a start at -5 and a direction of 1, t1 = 4 and t2 = 6, so the normal points to
            // -1. Moving the other way swaps the two and flips the sign.
            var entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }

            // The axis entered last is the face actually struck; on an exact edge the lower axis
            // keeps the hit.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = entrySign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // Starting inside (or on the far side) is no hit.
        if (axis < 0 || tMin < 0f || tMin > maxDistance)
        {
            return false;
        }

        t = tMin;
        var local = default(Vector3);
        local[axis] = sign;
        normal = s.WorldRotation * local;
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the cylinder side and the spheres at both ends. Here t doubles
    /// as the best distance so far and stays infinite on a miss.
    /// </summary>
    private static bool RayCapsule(Vector3 p, Vector3 q, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var axisVector = q - p;
        var length = axisVector.Magnitude;
        var closest = Collide.ClosestOnSegment(origin, p, q);
        // The start is tested against the whole capsule first. Past this point it is outside both
        // end spheres too, so RaySphere does not reject them for an inside start.
        if ((origin - (p + (axisVector * closest))).SqrMagnitude <= radius * radius)
        {
            return false;
        }

        var found = false;
        if (length > 1e-6f)
        {
            // The side: the ray against the infinite cylinder, kept within the segment.
            var axis = axisVector / length;
            var m = origin - p;
            // Removing the part along the axis leaves a ray against a circle. The remainder is no
            // longer unit length, hence the factor a in the quadratic. When a is almost 0 the ray
            // runs along the axis and can only strike an end.
            var dPerp = direction - (axis * Vector3.Dot(direction, axis));
            var mPerp = m - (axis * Vector3.Dot(m, axis));
            var a = dPerp.SqrMagnitude;
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = mPerp.SqrMagnitude - (radius * radius);
                var disc = (b * b) - (a * c);
                if (disc >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / a;
                    // Where the hit lies along the axis. On a 2 m segment a hit at 2.3 is on the
                    // endless cylinder but past the capsule's side, so it is left to the end
                    // spheres.
                    var along = Vector3.Dot(m + (direction * tc), axis);
                    if (tc >= 0f && tc <= maxDistance && along >= 0f && along <= length)
                    {
                        t = tc;
                        var hitPoint = origin + (direction * tc);
                        normal = (hitPoint - (p + (axis * along))).Normalized;
                        found = true;
                    }
                }
            }
        }

        if (RaySphere(p, radius, origin, direction, MathF.Min(maxDistance, t), out var t1, out var n1) && t1 < t)
        {
            t = t1;
            normal = n1;
            found = true;
        }

        if (RaySphere(q, radius, origin, direction, MathF.Min(maxDistance, t), out var t2, out var n2) && t2 < t)
        {
            t = t2;
            normal = n2;
            found = true;
        }

        return found;
    }

    /// <summary>Closest distance between a shape and the segment p-q (a point when equal), the shape's surface point and its outward normal there.</summary>
    public static float Distance(in ShapeState s, Vector3 p, Vector3 q, out Vector3 surface, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                // A segment this short is treated as a point, which needs one distance call
                // instead of the search.
                if ((q - p).SqrMagnitude < 1e-12f)
                {
                    return Collide.BoxDistance(s, p, out normal, out surface);
                }

                // Distance to a convex box is convex along the segment: golden-section search.
                float lo = 0f, hi = 1f;
                // Each round keeps about 0.618 of the range, so 30 rounds narrow it to roughly
                // half a millionth of the segment.
                for (var i = 0; i < 30; i++)
                {
                    var m1 = lo + ((hi - lo) * 0.382f);
                    var m2 = lo + ((hi - lo) * 0.618f);
                    // Because the distance is convex, the minimum cannot lie beyond the worse of
                    // the two points, so that end is cut off.
                    if (Collide.BoxDistance(s, p + ((q - p) * m1), out _, out _) < Collide.BoxDistance(s, p + ((q - p) * m2), out _, out _))
                    {
                        hi = m2;
                    }
                    else
                    {
                        lo = m1;
                    }
                }

                return Collide.BoxDistance(s, p + ((q - p) * (0.5f * (lo + hi))), out normal, out surface);
            }

            case ShapeKind.Capsule:
            {
                Collide.Segment(s, out var a, out var b);
                // u and v are the fractions along the two segments where they come closest. From
                // there the capsule acts as a sphere about its own closest point.
                Collide.ClosestSegmentSegment(a, b, p, q, out var u, out var v);
                var onShape = a + ((b - a) * u);
                var onQuery = p + ((q - p) * v);
                return SphereDistance(onShape, s.Radius, onQuery, out surface, out normal);
            }

            default:
            {
                var v = Collide.ClosestOnSegment(s.WorldPosition, p, q);
                return SphereDistance(s.WorldPosition, s.Radius, p + ((q - p) * v), out surface, out normal);
            }
        }
    }

    /// <summary>
    /// The result is negative when the point is inside: 3 m from the centre of a sphere of radius 1
    /// gives 2, and 0.4 m gives -0.6. At the very centre no direction exists, so up is used to keep
    /// the normal finite.
    /// </summary>
    private static float SphereDistance(Vector3 center, float radius, Vector3 point, out Vector3 surface, out Vector3 normal)
    {
        var d = point - center;
        var length = d.Magnitude;
        normal = length > 1e-9f ? d / length : Vector3.Up;
        surface = center + (normal * radius);
        return length - radius;
    }

    /// <summary>Conservative advancement: step by the current clearance until touching or past the end.</summary>
    private static bool Sweep(in ShapeState s, Vector3 p, Vector3 q, float radius, Vector3 direction, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        var clearance = Distance(s, p, q, out point, out normal) - radius;
        // A probe that already touches or overlaps the shape at the start is not a hit, in keeping
        // with the rays.
        if (clearance <= 0f)
        {
            return false;
        }

        const float tolerance = 1e-3f;
        // A unit direction means that moving by the clearance cannot carry the probe through the
        // shape. Head-on, a probe sphere of radius 0.5 and a sphere of radius 1 with centres 10 m
        // apart have 8.5 m of clearance, so one step arrives. Grazing paths shrink the steps,
        // hence the cap of 64.
        for (var i = 0; i < 64; i++)
        {
            if (clearance < tolerance)
            {
                return true;
            }

            t += clearance;
            if (t > maxDistance)
            {
                return false;
            }

            var offset = direction * t;
            clearance = Distance(s, p + offset, q + offset, out point, out normal) - radius;
        }

        // Out of steps and still short of the tolerance: a gap under 1 cm is accepted as a hit,
        // anything wider is a miss.
        return clearance < 0.01f && t <= maxDistance;
    }
}
