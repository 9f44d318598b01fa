using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Tools;

namespace Quarvel.World.Traffic.Roads;

/// <summary>Where roads meet: a car that reaches a lane's end here goes on along another of the roads, drawn at random. Main thread only.</summary>
public sealed class Intersection : Behaviour
{
    // Metres: the drawn square covers a crossing of two double roads.
    private static readonly Vector3 DrawnSize = new(15f, 0.1f, 15f);
    private static readonly Color DrawnColor = new(0f, 1f, 0f, 0.7f);

    /// <summary>The roads meeting here (authored).</summary>
    public List<Road> ConnectingRoads = [];

    /// <summary><see cref="GetRandomConnectingRoad"/> of <paramref name="previousRoad"/>.</summary>
    public Road? GetRoad(Road? previousRoad) => GetRandomConnectingRoad(previousRoad);

    /// <summary>
    /// A road drawn uniformly from <see cref="ConnectingRoads"/> without its first occurrence of
    /// <paramref name="previousRoad"/> (a road listed twice can still come back); null when no other road
    /// is listed. Uses the host's random source and allocates nothing.
    /// </summary>
    public Road? GetRandomConnectingRoad(Road? previousRoad)
    {
        // Same draw as removing the first occurrence from a copy and picking an index of the rest.
        var skipped = previousRoad is null ? -1 : ConnectingRoads.IndexOf(previousRoad);
        var count = ConnectingRoads.Count - (skipped >= 0 ? 1 : 0);
        if (count <= 0)
        {
            return null;
        }

        var pick = RandomSource.Range(0, count);
        if (skipped >= 0 && pick >= skipped)
        {
            pick++;
        }

        return ConnectingRoads[pick].OrNull();
    }

    /// <summary>Editor drawing: a flat green square at the intersection.</summary>
    protected override void OnDrawDebugShapes()
    {
        var previousColor = DebugShapes.Color;
        DebugShapes.Color = DrawnColor;
        GizmoHelper.DrawBorderedCube(Transform.Position, DrawnSize, Transform.Rotation);
        DebugShapes.Color = previousColor;
    }
}
