using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// The plane of points p with Dot(Normal, p) + Distance = 0; Normal is unit length and points to the
/// positive side. A plain mutable value; every member is pure and may be called from any phase and
/// any thread.
/// </summary>
public struct Plane : IEquatable<Plane>
{
    /// <summary>Unit normal, pointing to the positive side.</summary>
    public Vector3 Normal;

    /// <summary>Signed distance term: the origin is <c>Distance</c> metres along Normal from the plane.</summary>
    public float Distance;

    /// <summary>The plane through <paramref name="point"/> with the given normal (normalised here).</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = normal.Normalized;
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane with the given normal (normalised here) and distance term.</summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = normal.Normalized;
        Distance = distance;
    }

    /// <summary>
    /// The plane through three points, with normal Cross(b - a, c - a) normalised (zero when the points
    /// are in a line).
    /// </summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vector3.Cross(b - a, c - a).Normalized;
        Distance = -Vector3.Dot(Normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    /// <summary>Signed distance in metres from the plane to the point: positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>Whether the point is strictly on the normal's side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>Whether two points are on the same side (points on the plane count as the negative side).</summary>
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>The point of the plane nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - (Normal * GetDistanceToPoint(point));

    /// <summary>
    /// Intersects a ray with the plane. True when the ray meets the plane ahead of its origin;
    /// <paramref name="enter"/> is then the distance along the ray. When the plane is behind, false with
    /// a negative enter; when the ray is parallel, false with enter 0.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var toPlane = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (Mathf.Approximately(along, 0f))
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    /// <summary>Turns the plane to face the other way, in place.</summary>
    public void Flip()
    {
        Normal = -Normal;
        Distance = -Distance;
    }

    /// <summary>Whether normal and distance each match within <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Plane other, float tolerance = 1e-5f)
        => Normal.ApproximatelyEquals(other.Normal, tolerance) && MathF.Abs(Distance - other.Distance) <= tolerance;

    /// <summary>Exact equality.</summary>
    public readonly bool Equals(Plane other) => Normal.Equals(other.Normal) && Distance.Equals(other.Distance);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);

    /// <summary>"(normal:(x, y, z), distance:d)" in the invariant culture.</summary>
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(normal:{Normal}, distance:{Distance.ToString("F2", CultureInfo.InvariantCulture)})");

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Plane a, Plane b) => a.Normal == b.Normal && a.Distance == b.Distance;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Plane a, Plane b) => !(a == b);
}
