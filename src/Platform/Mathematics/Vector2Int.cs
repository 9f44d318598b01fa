using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A two-component integer vector (grid cells, pixel sizes). A plain mutable value; every member is
/// pure and may be called from any phase and any thread.
/// </summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    /// <summary>The x component.</summary>
    public int X;

    /// <summary>The y component.</summary>
    public int Y;

    /// <summary>Creates (x, y).</summary>
    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>(0, 0).</summary>
    public static Vector2Int Zero => new(0, 0);

    /// <summary>(1, 1).</summary>
    public static Vector2Int One => new(1, 1);

    /// <summary>(0, 1).</summary>
    public static Vector2Int Up => new(0, 1);

    /// <summary>(0, -1).</summary>
    public static Vector2Int Down => new(0, -1);

    /// <summary>(-1, 0).</summary>
    public static Vector2Int Left => new(-1, 0);

    /// <summary>(1, 0).</summary>
    public static Vector2Int Right => new(1, 0);

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>Squared length (computed in float so large components do not overflow).</summary>
    public readonly float SqrMagnitude => ((float)X * X) + ((float)Y * Y);

    /// <summary>Component by index: 0 is x, 1 is y.</summary>
    /// <exception cref="IndexOutOfRangeException">index is not 0 or 1.</exception>
    public int this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2Int index {index} is out of range; use 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2Int index {index} is out of range; use 0 or 1.");
            }
        }
    }

    /// <summary>The same vector in floats.</summary>
    public readonly Vector2 ToVector2() => new(X, Y);

    /// <summary>Each component of v rounded to the nearest integer, halves to even.</summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y));

    /// <summary>Each component of v rounded down.</summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y));

    /// <summary>Each component of v rounded up.</summary>
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y));

    /// <summary>Component-wise minimum.</summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));

    /// <summary>Component-wise maximum.</summary>
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).Magnitude;

    /// <summary>Exact equality.</summary>
    public readonly bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>"(x, y)" in the invariant culture.</summary>
    public override readonly string ToString()
    {
        var culture = CultureInfo.InvariantCulture;
        return $"({X.ToString(culture)}, {Y.ToString(culture)})";
    }

    /// <summary>Component-wise sum.</summary>
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>Component-wise difference.</summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Negation.</summary>
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);

    /// <summary>Scales by an integer.</summary>
    public static Vector2Int operator *(Vector2Int a, int d) => new(a.X * d, a.Y * d);

    /// <summary>Scales by an integer.</summary>
    public static Vector2Int operator *(int d, Vector2Int a) => new(a.X * d, a.Y * d);

    /// <summary>Component-wise product.</summary>
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
}
