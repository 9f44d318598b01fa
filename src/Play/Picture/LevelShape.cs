using Platform.Mathematics;

namespace Play.Picture;

/// <summary>A collider's footprint seen from above: a box's four corners in order, or a circle's centre alone with its radius (metres, x and z).</summary>
internal sealed record LevelShape(LevelShapeKind Kind, string Name, IReadOnlyList<Vector2> Corners, float Radius)
{
    public bool IsCircle => Corners.Count == 1;
}
