using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A two-component vector (x right, y up). A plain mutable value; every member is pure and may be
/// called from any phase and any thread.
/// </summary>
public struct Vector2 : IEquatable<Vector2>
{
    /// <summary>The x component.</summary>
    public float X;

    /// <summary>The y component.</summary>
    public float Y;

    /// <summary>Creates (x, y).</summary>
    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>(0, 0).</summary>
    public static Vector2 Zero => new(0f, 0f);

    /// <summary>(1, 1).</summary>
    public static Vector2 One => new(1f, 1f);

    /// <summary>(0, 1).</summary>
    public static Vector2 Up => new(0f, 1f);

    /// <summary>(0, -1).</summary>
    public static Vector2 Down => new(0f, -1f);

    /// <summary>(-1, 0).</summary>
    public static Vector2 Left => new(-1f, 0f);

    /// <summary>(1, 0).</summary>
    public static Vector2 Right => new(1f, 0f);

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt((X * X) + (Y * Y));

    /// <summary>Squared length (cheaper than <see cref="Magnitude"/> for comparisons).</summary>
    public readonly float SqrMagnitude => (X * X) + (Y * Y);

    /// <summary>The unit vector in the same direction; zero when the length is below 1e-5.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            var magnitude = Magnitude;
            return magnitude > Vector3.NormalizeThreshold ? new Vector2(X / magnitude, Y / magnitude) : Zero;
        }
    }

    /// <summary>Component by index: 0 is x, 1 is y.</summary>
    /// <exception cref="IndexOutOfRangeException">index is not 0 or 1.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2 index {index} is out of range; use 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 index {index} is out of range; use 0 or 1.");
            }
        }
    }

    /// <summary>Scales this vector to unit length in place (to zero when shorter than 1e-5).</summary>
    public void Normalize() => this = Normalized;

    /// <summary>Dot product.</summary>
    public static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    /// <summary>Unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var cross = (from.X * to.Y) - (from.Y * to.X);
        return MathF.Atan2(MathF.Abs(cross), Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle in degrees, in [-180, 180]; positive when turning from <paramref name="from"/> towards <paramref name="to"/> is anticlockwise (x towards y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var cross = (from.X * to.Y) - (from.Y * to.X);
        return Angle(from, to) * Mathf.Sign(cross);
    }

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));

    /// <summary>Moves current towards target by at most maxDistanceDelta.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sqr = delta.SqrMagnitude;
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (delta / MathF.Sqrt(sqr) * maxDistanceDelta);
    }

    /// <summary>The vector shortened to at most maxLength (a negative maxLength counts as 0).</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        maxLength = Mathf.Max(0f, maxLength);
        var sqr = vector.SqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqr) * maxLength;
        }

        return vector;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>Component-wise minimum.</summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));

    /// <summary>Component-wise maximum.</summary>
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>The vector turned 90° anticlockwise: (-y, x).</summary>
    public static Vector2 Perpendicular(Vector2 direction) => new(-direction.Y, direction.X);

    /// <summary>Reflects a direction off a surface with the given unit normal.</summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => inDirection - (2f * Dot(inDirection, inNormal) * inNormal);

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Vector2 other, float tolerance = 1e-5f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance;

    /// <summary>Whether both components are finite.</summary>
    public readonly bool IsFinite() => float.IsFinite(X) && float.IsFinite(Y);

    /// <summary>Exact component-wise equality.</summary>
    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>"(x, y)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>"(x, y)" with each component in the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
        => string.Create(CultureInfo.InvariantCulture, $"({X.ToString(format, CultureInfo.InvariantCulture)}, {Y.ToString(format, CultureInfo.InvariantCulture)})");

    /// <summary>Component-wise sum.</summary>
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>Component-wise difference.</summary>
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Negation.</summary>
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);

    /// <summary>Scales by a number.</summary>
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);

    /// <summary>Scales by a number.</summary>
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);

    /// <summary>Component-wise product.</summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>Divides by a number.</summary>
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.X == b.X && a.Y == b.Y;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
}
