using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// An axis-aligned rectangle given by its minimum corner (X, Y) and its Width and Height, in whatever
/// 2D units the caller uses (screen pixels, canvas units). A plain mutable value; every member is
/// pure and may be called from any phase and any thread.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left edge (the minimum x).</summary>
    public float X;

    /// <summary>Bottom edge (the minimum y).</summary>
    public float Y;

    /// <summary>Size along x.</summary>
    public float Width;

    /// <summary>Size along y.</summary>
    public float Height;

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>(0, 0, 0, 0).</summary>
    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>Minimum x; setting it keeps <see cref="XMax"/>.</summary>
    public float XMin
    {
        readonly get => X;
        set
        {
            var xMax = XMax;
            X = value;
            Width = xMax - value;
        }
    }

    /// <summary>Maximum x; setting it keeps <see cref="XMin"/>.</summary>
    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>Minimum y; setting it keeps <see cref="YMax"/>.</summary>
    public float YMin
    {
        readonly get => Y;
        set
        {
            var yMax = YMax;
            Y = value;
            Height = yMax - value;
        }
    }

    /// <summary>Maximum y; setting it keeps <see cref="YMin"/>.</summary>
    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>The minimum corner (X, Y); setting it moves the rectangle and keeps the size.</summary>
    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    /// <summary>(Width, Height); setting it keeps the minimum corner.</summary>
    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>The centre; setting it moves the rectangle and keeps the size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + (Width * 0.5f), Y + (Height * 0.5f));
        set
        {
            X = value.X - (Width * 0.5f);
            Y = value.Y - (Height * 0.5f);
        }
    }

    /// <summary>(XMin, YMin); setting it keeps the maximum corner.</summary>
    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set
        {
            XMin = value.X;
            YMin = value.Y;
        }
    }

    /// <summary>(XMax, YMax); setting it keeps the minimum corner.</summary>
    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set
        {
            XMax = value.X;
            YMax = value.Y;
        }
    }

    /// <summary>The rectangle between the two corners.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Whether the point lies inside: min edges included, max edges excluded, so rectangles that
    /// share an edge never both contain a point on it. A rectangle with a negative size contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>As <see cref="Contains(Vector2)"/> with the point's x and y; z is ignored.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>As <see cref="Contains(Vector2)"/>; with allowInverse a negative width or height is treated as flipped.</summary>
    public readonly bool Contains(Vector2 point, bool allowInverse) => allowInverse ? OrderedEdges(this).Contains(point) : Contains(point);

    /// <summary>Whether the two rectangles share some area; touching edges do not count.</summary>
    public readonly bool Overlaps(Rect other)
        => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>As <see cref="Overlaps(Rect)"/>; with allowInverse negative sizes are treated as flipped.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
        => allowInverse ? OrderedEdges(this).Overlaps(OrderedEdges(other)) : Overlaps(other);

    /// <summary>The point at normalised coordinates inside the rectangle ((0, 0) min corner, (1, 1) max corner); the coordinates are clamped to [0, 1].</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.XMin, rectangle.XMax, normalizedRectCoordinates.X),
        Mathf.Lerp(rectangle.YMin, rectangle.YMax, normalizedRectCoordinates.Y));

    /// <summary>The normalised coordinates of a point, each clamped to [0, 1] (0 on an axis of zero size).</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.XMin, rectangle.XMax, point.X),
        Mathf.InverseLerp(rectangle.YMin, rectangle.YMax, point.Y));

    /// <summary>Whether every field differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Rect other, float tolerance = 1e-5f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance
        && MathF.Abs(Width - other.Width) <= tolerance && MathF.Abs(Height - other.Height) <= tolerance;

    /// <summary>Exact equality of all four fields.</summary>
    public readonly bool Equals(Rect other) => X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>"(x:0.00, y:0.00, width:0.00, height:0.00)" in the invariant culture.</summary>
    public override readonly string ToString()
    {
        var culture = CultureInfo.InvariantCulture;
        return $"(x:{X.ToString("F2", culture)}, y:{Y.ToString("F2", culture)}, width:{Width.ToString("F2", culture)}, height:{Height.ToString("F2", culture)})";
    }

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    private static Rect OrderedEdges(Rect r)
        => MinMaxRect(MathF.Min(r.XMin, r.XMax), MathF.Min(r.YMin, r.YMax), MathF.Max(r.XMin, r.XMax), MathF.Max(r.YMin, r.YMax));
}
