using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Draws a polyline through its positions, in world space or in the object's local space, with widths
/// and colours from start to end. A new line has two positions, (0, 0, 0) and (0, 0, 1). Main thread only.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Authored]
    private Vector3[] positions = [Vector3.Zero, Vector3.Forward];

    [Authored]
    private bool useWorldSpace = true;

    [Authored]
    private bool loop;

    [Authored]
    private float startWidth = 1f;

    [Authored]
    private float endWidth = 1f;

    [Authored]
    private float widthMultiplier = 1f;

    [Authored]
    private Color startColor = Color.White;

    [Authored]
    private Color endColor = Color.White;

    /// <summary>The number of positions; growing adds positions at (0, 0, 0), shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != positions.Length)
            {
                Array.Resize(ref positions, value);
            }
        }
    }

    /// <summary>Whether the positions are world points (true) or points in the object's local space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>Whether the last position joins the first.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Width at the first position, in world units (times <see cref="WidthMultiplier"/>).</summary>
    public float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    /// <summary>Width at the last position, in world units (times <see cref="WidthMultiplier"/>).</summary>
    public float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
    }

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Sets one position.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 .. <see cref="PositionCount"/> - 1.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    /// <summary>One position.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 .. <see cref="PositionCount"/> - 1.</exception>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Makes the line these positions (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        PositionCount = values.Length;
        values.CopyTo(positions);
    }

    /// <summary>Copies as many positions as fit into <paramref name="destination"/> and returns how many it copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var count = Math.Min(destination.Length, positions.Length);
        positions.AsSpan(0, count).CopyTo(destination);
        return count;
    }

    /// <summary>The box around the positions, widened by half the widest width; local unless the line is in world space.</summary>
    public override Bounds LocalBounds => useWorldSpace ? default : PointBounds();

    /// <summary>The world box around the positions (widened by half the widest width).</summary>
    public override Bounds Bounds => useWorldSpace ? PointBounds() : TransformBounds(Transform.LocalToWorldMatrix, PointBounds());

    private Bounds PointBounds()
    {
        if (positions.Length == 0)
        {
            return new Bounds(useWorldSpace ? Transform.Position : Vector3.Zero, Vector3.Zero);
        }

        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var b = default(Bounds);
        b.SetMinMax(min, max);
        b.Expand(MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier));
        return b;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line of \"{Name}\" has {positions.Length} positions; set PositionCount first.");
        }
    }
}
