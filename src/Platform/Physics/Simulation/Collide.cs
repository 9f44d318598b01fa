using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// Narrow phase: contact points between two shapes in their world poses. Every function reports
/// the normal from shape A towards shape B, each point midway between the two surfaces, and its
/// separation (negative when the shapes overlap). Points are reported up to the given margin of
/// separation, which makes speculative contacts possible.
/// </summary>
internal static class Collide
{
    public static void Shapes(in ShapeState a, in ShapeState b, float margin, ref ContactSet set)
    {
        set.Count = 0;
        var ka = Normalize(a.Kind);
        var kb = Normalize(b.Kind);
        if (ka > kb)
        {
            // Handle each kind pair once, with the "smaller" kind as A, then flip the result.
            Shapes(b, a, margin, ref set);
            set.Normal = -set.Normal;
            return;
        }

        switch (ka, kb)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                SphereSphere(a.WorldPosition, a.Radius, b.WorldPosition, b.Radius, margin, ref set);
                break;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
            {
                Segment(b, out var p, out var q);
                var t = ClosestOnSegment(a.WorldPosition, p, q);
                SphereSphere(a.WorldPosition, a.Radius, p + ((q - p) * t), b.Radius, margin, ref set);
                break;
            }

            case (ShapeKind.Sphere, ShapeKind.Box):
                BoxSphere(b, a.WorldPosition, a.Radius, margin, ref set);
                set.Normal = -set.Normal;
                break;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                CapsuleCapsule(a, b, margin, ref set);
                break;
            case (ShapeKind.Capsule, ShapeKind.Box):
                BoxCapsule(b, a, margin, ref set);
                set.Normal = -set.Normal;
                break;
            case (ShapeKind.Box, ShapeKind.Box):
                BoxBox(a, b, margin, ref set);
                break;
        }
    }

    private static ShapeKind Normalize(ShapeKind kind) => kind == ShapeKind.Wheel ? ShapeKind.Sphere : kind;

    /// <summary>The end points of a capsule's inner segment in world space.</summary>
    public static void Segment(in ShapeState capsule, out Vector3 p, out Vector3 q)
    {
        var axis = capsule.WorldRotation * new Vector3(0f, capsule.HalfHeight, 0f);
        p = capsule.WorldPosition - axis;
        q = capsule.WorldPosition + axis;
    }

    public static float ClosestOnSegment(Vector3 point, Vector3 p, Vector3 q)
    {
        var d = q - p;
        var lengthSquared = d.SqrMagnitude;
        return lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - p, d) / lengthSquared, 0f, 1f);
    }

    /// <summary>Parameters s on p1-q1 and t on p2-q2 of the closest points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.SqrMagnitude;
        var e = d2.SqrMagnitude;
        var f = Vector3.Dot(d2, r);
        const float epsilon = 1e-10f;
        if (a <= epsilon && e <= epsilon)
        {
            s = t = 0f;
            return;
        }

        if (a <= epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }

        var c = Vector3.Dot(d1, r);
        if (e <= epsilon)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }

        var b = Vector3.Dot(d1, d2);
        var denominator = (a * e) - (b * b);
        s = denominator > epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
        t = ((b * s) + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    private static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float margin, ref ContactSet set)
    {
        var d = cb - ca;
        var distance = d.Magnitude;
        var separation = distance - ra - rb;
        if (separation > margin)
        {
            return;
        }

        // Concentric spheres have no direction; push along world up so the result stays deterministic.
        var normal = distance > 1e-6f ? d / distance : Vector3.Up;
        set.Normal = normal;
        set.Add(ca + (normal * (ra + (0.5f * separation))), separation);
    }

    private static void CapsuleCapsule(in ShapeState a, in ShapeState b, float margin, ref ContactSet set)
    {
        Segment(a, out var p1, out var q1);
        Segment(b, out var p2, out var q2);
        ClosestSegmentSegment(p1, q1, p2, q2, out var s, out var t);
        var ca = p1 + ((q1 - p1) * s);
        var cb = p2 + ((q2 - p2) * t);
        SphereSphere(ca, a.Radius, cb, b.Radius, margin, ref set);
        if (set.Count == 0)
        {
            return;
        }

        // Nearly parallel capsules lying on each other get a second point so they do not rock.
        var da = q1 - p1;
        var db = q2 - p2;
        if (da.SqrMagnitude < 1e-8f || db.SqrMagnitude < 1e-8f)
        {
            return;
        }

        var cos = Vector3.Dot(da.Normalized, db.Normalized);
        if (MathF.Abs(cos) < 0.98f)
        {
            return;
        }

        var normal = set.Normal;
        set.Count = 0;
        Span<float> ends = [ClosestOnSegment(p2, p1, q1), ClosestOnSegment(q2, p1, q1)];
        foreach (var end in ends)
        {
            var pa = p1 + (da * end);
            var pb = p2 + (db * ClosestOnSegment(pa, p2, q2));
            var separation = Vector3.Dot(pb - pa, normal) - a.Radius - b.Radius;
            if (separation <= margin)
            {
                set.Add(pa + (normal * (a.Radius + (0.5f * separation))), separation);
            }
        }

        set.Normal = normal;
    }

    /// <summary>Signed distance from a point to a box and the box's outward normal there (local frame).</summary>
    private static float BoxDistanceLocal(Vector3 local, Vector3 half, out Vector3 normal, out Vector3 surface)
    {
        var clamped = new Vector3(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, -half.Y, half.Y), Math.Clamp(local.Z, -half.Z, half.Z));
        var diff = local - clamped;
        var distanceSquared = diff.SqrMagnitude;
        if (distanceSquared > 1e-14f)
        {
            var distance = MathF.Sqrt(distanceSquared);
            normal = diff / distance;
            surface = clamped;
            return distance;
        }

        // Inside: leave through the nearest face.
        var axis = 0;
        var depth = half.X - MathF.Abs(local.X);
        for (var i = 1; i < 3; i++)
        {
            var d = half[i] - MathF.Abs(local[i]);
            if (d < depth)
            {
                depth = d;
                axis = i;
            }
        }

        var sign = local[axis] >= 0f ? 1f : -1f;
        normal = default;
        normal[axis] = sign;
        surface = local;
        surface[axis] = sign * half[axis];
        return -depth;
    }

    /// <summary>Signed distance from a world point to a box, with the world normal and surface point.</summary>
    public static float BoxDistance(in ShapeState box, Vector3 point, out Vector3 normal, out Vector3 surface)
    {
        var inverse = Quaternion.Inverse(box.WorldRotation);
        var local = inverse * (point - box.WorldPosition);
        var distance = BoxDistanceLocal(local, box.HalfExtents, out var n, out var s);
        normal = box.WorldRotation * n;
        surface = box.WorldPosition + (box.WorldRotation * s);
        return distance;
    }

    private static void BoxSphere(in ShapeState box, Vector3 center, float radius, float margin, ref ContactSet set)
    {
        var distance = BoxDistance(box, center, out var normal, out var surface);
        var separation = distance - radius;
        if (separation > margin)
        {
            return;
        }

        set.Normal = normal;
        set.Add((surface + (center - (normal * radius))) * 0.5f, separation);
    }

    private static void BoxCapsule(in ShapeState box, in ShapeState capsule, float margin, ref ContactSet set)
    {
        Segment(capsule, out var p, out var q);

        // The signed distance to a convex box is convex along the segment, so a golden-section
        // search finds the deepest point; the two end caps give the rest of a lying capsule's support.
        float lo = 0f, hi = 1f;
        const float ratio = 0.618034f;
        var x1 = hi - (ratio * (hi - lo));
        var x2 = lo + (ratio * (hi - lo));
        var f1 = BoxDistance(box, p + ((q - p) * x1), out _, out _);
        var f2 = BoxDistance(box, p + ((q - p) * x2), out _, out _);
        for (var i = 0; i < 24; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (ratio * (hi - lo));
                f1 = BoxDistance(box, p + ((q - p) * x1), out _, out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (ratio * (hi - lo));
                f2 = BoxDistance(box, p + ((q - p) * x2), out _, out _);
            }
        }

        var best = 0.5f * (lo + hi);
        var bestDistance = BoxDistance(box, p + ((q - p) * best), out var bestNormal, out _);
        if (bestDistance - capsule.Radius > margin)
        {
            return;
        }

        set.Normal = bestNormal;
        Span<float> samples = [0f, 1f, best];
        foreach (var t in samples)
        {
            if (t == best && (best < 0.02f || best > 0.98f))
            {
                continue;
            }

            var center = p + ((q - p) * t);
            var distance = BoxDistance(box, center, out var normal, out var surface);
            var separation = distance - capsule.Radius;

            // Cap points count only when they lean on the same face as the deepest point.
            if (separation <= margin && Vector3.Dot(normal, bestNormal) > 0.7f)
            {
                var projected = Vector3.Dot(center - surface, bestNormal);
                var along = projected - capsule.Radius;
                set.Add((surface + (center - (bestNormal * capsule.Radius))) * 0.5f, MathF.Min(separation, along));
            }
        }

        if (set.Count == 0)
        {
            set.Add(p + ((q - p) * best) - (bestNormal * (capsule.Radius + (0.5f * (bestDistance - capsule.Radius)))), bestDistance - capsule.Radius);
        }
    }

    private static void BoxBox(in ShapeState a, in ShapeState b, float margin, ref ContactSet set)
    {
        Span<Vector3> ua = [a.WorldRotation * Vector3.Right, a.WorldRotation * Vector3.Up, a.WorldRotation * Vector3.Forward];
        Span<Vector3> ub = [b.WorldRotation * Vector3.Right, b.WorldRotation * Vector3.Up, b.WorldRotation * Vector3.Forward];
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        var d = b.WorldPosition - a.WorldPosition;

        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                absR[(i * 3) + j] = MathF.Abs(Vector3.Dot(ua[i], ub[j])) + 1e-6f;
            }
        }

        var faceA = -1;
        var faceASeparation = float.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            var rb = (hb.X * absR[i * 3]) + (hb.Y * absR[(i * 3) + 1]) + (hb.Z * absR[(i * 3) + 2]);
            var s = MathF.Abs(Vector3.Dot(d, ua[i])) - (ha[i] + rb);
            if (s > margin)
            {
                return;
            }

            if (s > faceASeparation)
            {
                faceASeparation = s;
                faceA = i;
            }
        }

        var faceB = -1;
        var faceBSeparation = float.NegativeInfinity;
        for (var j = 0; j < 3; j++)
        {
            var ra = (ha.X * absR[j]) + (ha.Y * absR[3 + j]) + (ha.Z * absR[6 + j]);
            var s = MathF.Abs(Vector3.Dot(d, ub[j])) - (ra + hb[j]);
            if (s > margin)
            {
                return;
            }

            if (s > faceBSeparation)
            {
                faceBSeparation = s;
                faceB = j;
            }
        }

        // The nine edge axes three at a time, B's edges in the lanes: lane by lane the same products,
        // sums, roots and quotients in the same order as one axis at a time.
        var edgeA = -1;
        var edgeB = -1;
        var edgeSeparation = float.NegativeInfinity;
        var edgeAxis = default(Vector3);
        var bx = Vector128.Create(ub[0].X, ub[1].X, ub[2].X, 0f);
        var by = Vector128.Create(ub[0].Y, ub[1].Y, ub[2].Y, 0f);
        var bz = Vector128.Create(ub[0].Z, ub[1].Z, ub[2].Z, 0f);
        for (var i = 0; i < 3; i++)
        {
            if (!EdgeAxes(ua, ub, i, bx, by, bz, ha, hb, d, margin, ref edgeA, ref edgeB, ref edgeSeparation, ref edgeAxis))
            {
                return;
            }
        }

        // Prefer faces: an edge axis must be clearly better, or resting boxes flip between the two. The
        // tolerance grows with the separation's size whatever its sign: scaling a positive (speculative)
        // separation by less than 1 would let an edge axis that merely ties a face axis win, and the edge
        // contact of two parallel boxes lies off both of them.
        var faceSeparation = MathF.Max(faceASeparation, faceBSeparation);
        if (edgeA >= 0 && edgeSeparation > ClearlyBeyond(faceSeparation))
        {
            EdgeContact(a, b, ua, ub, edgeA, edgeB, edgeAxis, margin, ref set);
            return;
        }

        if (faceBSeparation > ClearlyBeyond(faceASeparation))
        {
            var normal = Vector3.Dot(d, ub[faceB]) > 0f ? -ub[faceB] : ub[faceB];
            FaceContact(b, ub, faceB, normal, a, ua, margin, ref set);
            set.Normal = -normal;
        }
        else
        {
            var normal = Vector3.Dot(d, ua[faceA]) < 0f ? -ua[faceA] : ua[faceA];
            FaceContact(a, ua, faceA, normal, b, ub, margin, ref set);
            set.Normal = normal;
        }

        set.Reduce();
    }

    /// <summary>
    /// The axes across edge i of A and each edge of B (in B's order, as one at a time): false when one
    /// separates the boxes beyond the margin, else keeps the largest separation. Near-parallel edges give no axis.
    /// </summary>
    private static bool EdgeAxes(
        ReadOnlySpan<Vector3> ua, ReadOnlySpan<Vector3> ub, int i, Vector128<float> bx, Vector128<float> by, Vector128<float> bz,
        Vector3 ha, Vector3 hb, Vector3 d, float margin, ref int edgeA, ref int edgeB, ref float bestSeparation, ref Vector3 bestAxis)
    {
        // Cross(ua[i], ub[j]) per lane.
        var ea = ua[i];
        var cx = (Vector128.Create(ea.Y) * bz) - (Vector128.Create(ea.Z) * by);
        var cy = (Vector128.Create(ea.Z) * bx) - (Vector128.Create(ea.X) * bz);
        var cz = (Vector128.Create(ea.X) * by) - (Vector128.Create(ea.Y) * bx);
        var length = Vector128.Sqrt((cx * cx) + (cy * cy) + (cz * cz));
        var nx = cx / length;
        var ny = cy / length;
        var nz = cz / length;
        var ra = (Vector128.Create(ha.X) * Vector128.Abs(Dot(ua[0], nx, ny, nz))) + (Vector128.Create(ha.Y) * Vector128.Abs(Dot(ua[1], nx, ny, nz))) + (Vector128.Create(ha.Z) * Vector128.Abs(Dot(ua[2], nx, ny, nz)));
        var rb = (Vector128.Create(hb.X) * Vector128.Abs(Dot(ub[0], nx, ny, nz))) + (Vector128.Create(hb.Y) * Vector128.Abs(Dot(ub[1], nx, ny, nz))) + (Vector128.Create(hb.Z) * Vector128.Abs(Dot(ub[2], nx, ny, nz)));
        var along = Dot(d, nx, ny, nz);
        var separation = Vector128.Abs(along) - (ra + rb);
        for (var j = 0; j < 3; j++)
        {
            if (length.GetElement(j) < 1e-3f)
            {
                continue;
            }

            var s = separation.GetElement(j);
            if (s > margin)
            {
                return false;
            }

            if (s > bestSeparation)
            {
                bestSeparation = s;
                edgeA = i;
                edgeB = j;
                var axis = new Vector3(nx.GetElement(j), ny.GetElement(j), nz.GetElement(j));
                bestAxis = along.GetElement(j) < 0f ? -axis : axis;
            }
        }

        return true;
    }

    /// <summary><see cref="Vector3.Dot"/> of one vector with each lane's vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Dot(Vector3 v, Vector128<float> x, Vector128<float> y, Vector128<float> z)
        => (Vector128.Create(v.X) * x) + (Vector128.Create(v.Y) * y) + (Vector128.Create(v.Z) * z);

    /// <summary>The separation another axis must exceed to be preferred over one of <paramref name="separation"/>: 5 % of its size and 1 cm more.</summary>
    private static float ClearlyBeyond(float separation) => separation + (0.05f * MathF.Abs(separation)) + 0.01f;

    /// <summary>Clips the incident box's face against the reference face whose outward normal is given.</summary>
    private static void FaceContact(in ShapeState reference, Span<Vector3> ur, int face, Vector3 normal, in ShapeState incident, Span<Vector3> ui, float margin, ref ContactSet set)
    {
        var hr = reference.HalfExtents;
        var hi = incident.HalfExtents;
        var faceCenter = reference.WorldPosition + (normal * hr[face]);
        var side1 = (face + 1) % 3;
        var side2 = (face + 2) % 3;

        var incidentFace = 0;
        var mostAnti = float.PositiveInfinity;
        var incidentNormal = default(Vector3);
        for (var j = 0; j < 3; j++)
        {
            var dot = Vector3.Dot(ui[j], normal);
            if (dot < mostAnti)
            {
                mostAnti = dot;
                incidentFace = j;
                incidentNormal = ui[j];
            }

            if (-dot < mostAnti)
            {
                mostAnti = -dot;
                incidentFace = j;
                incidentNormal = -ui[j];
            }
        }

        var ic = incident.WorldPosition + (incidentNormal * hi[incidentFace]);
        var i1 = (incidentFace + 1) % 3;
        var i2 = (incidentFace + 2) % 3;
        var e1 = ui[i1] * hi[i1];
        var e2 = ui[i2] * hi[i2];

        Span<Vector3> polygon = stackalloc Vector3[16];
        Span<Vector3> scratch = stackalloc Vector3[16];
        polygon[0] = ic + e1 + e2;
        polygon[1] = ic - e1 + e2;
        polygon[2] = ic - e1 - e2;
        polygon[3] = ic + e1 - e2;
        var count = 4;
        count = ClipPlane(polygon, count, scratch, ur[side1], Vector3.Dot(ur[side1], faceCenter) + hr[side1]);
        count = ClipPlane(scratch, count, polygon, -ur[side1], -Vector3.Dot(ur[side1], faceCenter) + hr[side1]);
        count = ClipPlane(polygon, count, scratch, ur[side2], Vector3.Dot(ur[side2], faceCenter) + hr[side2]);
        count = ClipPlane(scratch, count, polygon, -ur[side2], -Vector3.Dot(ur[side2], faceCenter) + hr[side2]);

        set.Normal = normal;
        for (var k = 0; k < count; k++)
        {
            var point = polygon[k];
            var separation = Vector3.Dot(point - faceCenter, normal);
            if (separation <= margin)
            {
                set.Add(point - (normal * (0.5f * separation)), separation);
            }
        }
    }

    /// <summary>Sutherland-Hodgman: keeps the part of the polygon with dot(n, p) &lt;= offset.</summary>
    private static int ClipPlane(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        var outCount = 0;
        if (count == 0)
        {
            return 0;
        }

        var previous = input[count - 1];
        var previousDistance = Vector3.Dot(n, previous) - offset;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var distance = Vector3.Dot(n, current) - offset;
            if ((previousDistance <= 0f) != (distance <= 0f))
            {
                var t = previousDistance / (previousDistance - distance);
                if (outCount < output.Length)
                {
                    output[outCount++] = previous + ((current - previous) * t);
                }
            }

            if (distance <= 0f && outCount < output.Length)
            {
                output[outCount++] = current;
            }

            previous = current;
            previousDistance = distance;
        }

        return outCount;
    }

    private static void EdgeContact(in ShapeState a, in ShapeState b, Span<Vector3> ua, Span<Vector3> ub, int edgeA, int edgeB, Vector3 normal, float margin, ref ContactSet set)
    {
        var pa = a.WorldPosition;
        var pb = b.WorldPosition;
        for (var k = 0; k < 3; k++)
        {
            if (k != edgeA)
            {
                pa += ua[k] * (a.HalfExtents[k] * (Vector3.Dot(ua[k], normal) >= 0f ? 1f : -1f));
            }

            if (k != edgeB)
            {
                pb += ub[k] * (b.HalfExtents[k] * (Vector3.Dot(ub[k], normal) >= 0f ? -1f : 1f));
            }
        }

        var a0 = pa - (ua[edgeA] * a.HalfExtents[edgeA]);
        var a1 = pa + (ua[edgeA] * a.HalfExtents[edgeA]);
        var b0 = pb - (ub[edgeB] * b.HalfExtents[edgeB]);
        var b1 = pb + (ub[edgeB] * b.HalfExtents[edgeB]);
        ClosestSegmentSegment(a0, a1, b0, b1, out var s, out var t);
        var ca = a0 + ((a1 - a0) * s);
        var cb = b0 + ((b1 - b0) * t);
        var separation = Vector3.Dot(cb - ca, normal);
        if (separation > margin)
        {
            return;
        }

        set.Normal = normal;
        set.Add((ca + cb) * 0.5f, separation);
    }
}
