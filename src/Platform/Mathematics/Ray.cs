using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>. A plain mutable value;
/// every member is pure and may be called from any phase and any thread.
/// </summary>
public struct Ray : IEquatable<Ray>
{
    /// <summary>Start point in world space (metres).</summary>
    public Vector3 Origin;

    /// <summary>Unit direction. The constructor normalises it; assign only unit vectors directly.</summary>
    public Vector3 Direction;

    /// <summary>Creates a ray; the direction is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Whether origin and direction each match within <paramref name="tolerance"/> per component.</summary>
    public readonly bool ApproximatelyEquals(Ray other, float tolerance = 1e-5f)
        => Origin.ApproximatelyEquals(other.Origin, tolerance) && Direction.ApproximatelyEquals(other.Direction, tolerance);

    /// <summary>Exact equality.</summary>
    public readonly bool Equals(Ray other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Origin, Direction);

    /// <summary>"Origin: (x, y, z), Dir: (x, y, z)" in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"Origin: {Origin}, Dir: {Direction}");

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Ray a, Ray b) => a.Origin == b.Origin && a.Direction == b.Direction;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Ray a, Ray b) => !(a == b);
}
