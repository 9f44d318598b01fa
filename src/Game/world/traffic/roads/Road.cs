using Platform.Mathematics;
using Platform.Scenes;

namespace Quarvel.World.Traffic.Roads;

/// <summary>
/// A road of a chunk's lane graph: the lanes that run along it. The traffic picks a lane of a road that
/// starts ahead of a car and points its way. Main thread only.
/// </summary>
public abstract class Road : Behaviour
{
    /// <summary>The road's lanes (authored).</summary>
    public List<Lane> Lanes = [];

    /// <summary>
    /// The lane whose object is nearest to <paramref name="trans"/> among the lanes whose entry node lies
    /// within <paramref name="maxAngle"/> degrees of <paramref name="trans"/>'s forward axis and whose entry
    /// node's rotation is within <paramref name="maxAngle"/> degrees of <paramref name="trans"/>'s; of equal
    /// distances the first in <see cref="Lanes"/> wins. Null when no lane qualifies. Allocates nothing.
    /// </summary>
    public Lane? GetClosestFacingLane(Transform trans, float maxAngle)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var position = trans.Position;
        var forward = trans.Forward;
        var rotation = trans.Rotation;
        Lane? closest = null;
        var closestDistance = float.PositiveInfinity;
        foreach (var lane in Lanes)
        {
            // A lane without nodes has no way in; one destroyed counts as absent.
            var entry = lane.IsAlive() ? lane.GetEntryNode() : null;
            if (entry is null)
            {
                continue;
            }

            if (Vector3.Angle(entry.Position - position, forward) > maxAngle || Quaternion.Angle(entry.Rotation, rotation) > maxAngle)
            {
                continue;
            }

            var distance = Vector3.Distance(lane.Transform.Position, position);
            if (distance < closestDistance)
            {
                closest = lane;
                closestDistance = distance;
            }
        }

        return closest;
    }

    /// <summary><see cref="GetClosestFacingLane"/> with 180°: every lane with an entry node passes the angle tests.</summary>
    public Lane? GetClosestLane(Transform trans) => GetClosestFacingLane(trans, 180f);

    /// <summary>
    /// The lane of this road whose entry node is nearest to <paramref name="lane"/>'s exit node; of equal
    /// distances the first wins. Null for a road without lanes or a lane without nodes.
    /// </summary>
    public Lane? FindClosestLane(Lane lane)
    {
        ArgumentNullException.ThrowIfNull(lane);
        var exit = lane.GetExitNode();
        if (exit is null)
        {
            return null;
        }

        var exitPosition = exit.Position;
        Lane? closest = null;
        var closestDistance = float.PositiveInfinity;
        foreach (var candidate in Lanes)
        {
            var entry = candidate.IsAlive() ? candidate.GetEntryNode() : null;
            if (entry is null)
            {
                continue;
            }

            var distance = Vector3.Distance(entry.Position, exitPosition);
            if (distance < closestDistance)
            {
                closest = candidate;
                closestDistance = distance;
            }
        }

        return closest;
    }

    /// <summary>The lane of this road that continues <paramref name="lane"/>.</summary>
    public abstract Lane? GetConnectingLane(Lane lane);

    /// <summary>
    /// Editor tool: a new child object named <paramref name="laneName"/> at the road's origin (zero local
    /// position, identity local rotation, unit local scale) carrying a new <see cref="Lane"/>, which it
    /// returns. The lane is not added to <see cref="Lanes"/>.
    /// </summary>
    public Lane CreateLane(string laneName)
    {
        ArgumentNullException.ThrowIfNull(laneName);
        var laneObject = new SceneObject(laneName, Transform);
        laneObject.Transform.LocalPosition = Vector3.Zero;
        laneObject.Transform.LocalRotation = Quaternion.Identity;
        laneObject.Transform.LocalScale = Vector3.One;
        return laneObject.AddComponent<Lane>();
    }

    /// <summary>Editor drawing; a plain road draws nothing.</summary>
    protected override void OnDrawDebugShapes()
    {
    }
}
