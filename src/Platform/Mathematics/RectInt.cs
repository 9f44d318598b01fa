using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// An axis-aligned rectangle of whole cells or pixels: minimum corner (X, Y) and Width, Height. A
/// plain mutable value; every member is pure and may be called from any phase and any thread.
/// </summary>
public struct RectInt : IEquatable<RectInt>
{
    /// <summary>Left edge (the minimum x).</summary>
    public int X;

    /// <summary>Bottom edge (the minimum y).</summary>
    public int Y;

    /// <summary>Size along x.</summary>
    public int Width;

    /// <summary>Size along y.</summary>
    public int Height;

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public RectInt(Vector2Int position, Vector2Int size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>Minimum x; setting it keeps <see cref="XMax"/>.</summary>
    public int XMin
    {
        readonly get => X;
        set
        {
            var xMax = XMax;
            X = value;
            Width = xMax - value;
        }
    }

    /// <summary>Maximum x (exclusive); setting it keeps <see cref="XMin"/>.</summary>
    public int XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>Minimum y; setting it keeps <see cref="YMax"/>.</summary>
    public int YMin
    {
        readonly get => Y;
        set
        {
            var yMax = YMax;
            Y = value;
            Height = yMax - value;
        }
    }

    /// <summary>Maximum y (exclusive); setting it keeps <see cref="YMin"/>.</summary>
    public int YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>The minimum corner.</summary>
    public Vector2Int Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    /// <summary>(Width, Height).</summary>
    public Vector2Int Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>The centre, which may fall between cells.</summary>
    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Whether the cell lies inside: min edges included, max edges excluded.</summary>
    public readonly bool Contains(Vector2Int position)
        => position.X >= XMin && position.X < XMax && position.Y >= YMin && position.Y < YMax;

    /// <summary>Whether the two rectangles share at least one cell.</summary>
    public readonly bool Overlaps(RectInt other)
        => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The same rectangle in floats.</summary>
    public readonly Rect ToRect() => new(X, Y, Width, Height);

    /// <summary>Exact equality.</summary>
    public readonly bool Equals(RectInt other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>"(x:0, y:0, width:0, height:0)" in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{X}, y:{Y}, width:{Width}, height:{Height})");

    /// <summary>Exact equality.</summary>
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
}
