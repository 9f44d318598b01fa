using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A four-component vector: homogeneous points (w = 1) and directions (w = 0), matrix rows and
/// columns. A plain mutable value; every member is pure and may be called from any phase and any thread.
/// </summary>
public struct Vector4 : IEquatable<Vector4>
{
    /// <summary>The x component.</summary>
    public float X;

    /// <summary>The y component.</summary>
    public float Y;

    /// <summary>The z component.</summary>
    public float Z;

    /// <summary>The w component.</summary>
    public float W;

    /// <summary>Creates (x, y, z, w).</summary>
    public Vector4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>Creates (x, y, z, 0).</summary>
    public Vector4(float x, float y, float z)
        : this(x, y, z, 0f)
    {
    }

    /// <summary>Creates (xyz.X, xyz.Y, xyz.Z, w).</summary>
    public Vector4(Vector3 xyz, float w)
        : this(xyz.X, xyz.Y, xyz.Z, w)
    {
    }

    /// <summary>(0, 0, 0, 0).</summary>
    public static Vector4 Zero => new(0f, 0f, 0f, 0f);

    /// <summary>(1, 1, 1, 1).</summary>
    public static Vector4 One => new(1f, 1f, 1f, 1f);

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>Squared length.</summary>
    public readonly float SqrMagnitude => (X * X) + (Y * Y) + (Z * Z) + (W * W);

    /// <summary>The unit vector in the same direction; zero when the length is below 1e-5.</summary>
    public readonly Vector4 Normalized
    {
        get
        {
            var magnitude = Magnitude;
            return magnitude > Vector3.NormalizeThreshold ? this / magnitude : Zero;
        }
    }

    /// <summary>Component by index: 0 x, 1 y, 2 z, 3 w.</summary>
    /// <exception cref="IndexOutOfRangeException">index is not in 0..3.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Vector4 index {index} is out of range; use 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 index {index} is out of range; use 0 to 3.");
            }
        }
    }

    /// <summary>Scales this vector to unit length in place (to zero when shorter than 1e-5).</summary>
    public void Normalize() => this = Normalized;

    /// <summary>(x, y, z): drops w.</summary>
    public readonly Vector3 ToVector3() => new(X, Y, Z);

    /// <summary>Dot product.</summary>
    public static float Dot(Vector4 a, Vector4 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t may extrapolate.</summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);

    /// <summary>Component-wise product.</summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    /// <summary>Component-wise minimum.</summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    /// <summary>Component-wise maximum.</summary>
    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Vector4 other, float tolerance = 1e-5f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance
        && MathF.Abs(Z - other.Z) <= tolerance && MathF.Abs(W - other.W) <= tolerance;

    /// <summary>Exact component-wise equality.</summary>
    public readonly bool Equals(Vector4 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    /// <summary>"(x, y, z, w)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>"(x, y, z, w)" with each component in the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        var culture = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, culture)}, {Y.ToString(format, culture)}, {Z.ToString(format, culture)}, {W.ToString(format, culture)})";
    }

    /// <summary>Component-wise sum.</summary>
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    /// <summary>Component-wise difference.</summary>
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);

    /// <summary>Negation.</summary>
    public static Vector4 operator -(Vector4 a) => new(-a.X, -a.Y, -a.Z, -a.W);

    /// <summary>Scales by a number.</summary>
    public static Vector4 operator *(Vector4 a, float d) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);

    /// <summary>Scales by a number.</summary>
    public static Vector4 operator *(float d, Vector4 a) => a * d;

    /// <summary>Divides by a number.</summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.X / d, a.Y / d, a.Z / d, a.W / d);

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);
}
