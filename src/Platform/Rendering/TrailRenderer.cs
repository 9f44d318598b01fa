using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Leaves a trail of world points behind its moving object: at the end of every frame, while emitting, a
/// point is added once the object has moved <see cref="MinVertexDistance"/> from the last one, and points
/// older than <see cref="Time"/> seconds of scaled time go. Main thread only.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [Authored]
    private float time = 5f;

    [Authored]
    private bool emitting = true;

    [Authored]
    private float minVertexDistance = 0.1f;

    [Authored]
    private float startWidth = 1f;

    [Authored]
    private float endWidth = 1f;

    [Authored]
    private Color startColor = Color.White;

    [Authored]
    private Color endColor = Color.White;

    private readonly List<TrailPoint> points = new(32);

    /// <summary>How long a point lives, in seconds of scaled time.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    /// <summary>Whether new points are added as the object moves; existing points still age out when off.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    /// <summary>The distance, in world units, the object moves before a new point is added.</summary>
    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value;
    }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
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

    /// <summary>The number of points of the trail, oldest first.</summary>
    public int PositionCount => points.Count;

    /// <summary>One point of the trail (0 is the oldest), in world space.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 .. <see cref="PositionCount"/> - 1.</exception>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail of \"{Name}\" has {points.Count} points.");
        }

        return points[index].Position;
    }

    /// <summary>Removes every point at once.</summary>
    public void Clear() => points.Clear();

    /// <summary>The world box around the points (a point at the object without any).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (points.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var min = points[0].Position;
            var max = min;
            foreach (var point in points)
            {
                min = Vector3.Min(min, point.Position);
                max = Vector3.Max(max, point.Position);
            }

            var b = default(Bounds);
            b.SetMinMax(min, max);
            return b;
        }
    }

    protected internal override void OnActivated() => RenderingSystem.Current.Trails.Add(this);

    protected internal override void OnDeactivated() => ReferenceLists.RemoveSame(RenderingSystem.Current.Trails, this);

    /// <summary>The frame-end step: age points out, then add one where the object now is.</summary>
    internal void Sample()
    {
        var now = global::Platform.Timing.Time.GameTimeAsDouble;
        var expired = 0;
        while (expired < points.Count && now - points[expired].Time >= time)
        {
            expired++;
        }

        if (expired > 0)
        {
            points.RemoveRange(0, expired);
        }

        if (!emitting || !Enabled)
        {
            return;
        }

        var position = Transform.Position;
        if (points.Count == 0 || (position - points[^1].Position).SqrMagnitude >= minVertexDistance * minVertexDistance)
        {
            points.Add(new TrailPoint(position, now));
        }
    }

    private readonly record struct TrailPoint(Vector3 Position, double Time);
}
