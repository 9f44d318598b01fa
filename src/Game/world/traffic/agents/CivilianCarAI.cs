using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.World.Traffic;
using Quarvel.World.Traffic.Roads;

namespace Quarvel.AI.Agents.City;

/// <summary>
/// The city's civilian driver: follows its lane node by node with the shared steering rule and, at the
/// lane's end, goes on along a random other road of the intersection there (its nearest lane that starts
/// ahead and faces its way), or else along the traffic manager's nearest lane ahead. With no lane to go on
/// it switches itself off for good, leaving the car's inputs as they were. Decides in the physics step;
/// main thread only.
/// </summary>
public class CivilianCarAI : CarAI
{
    /// <summary>The lane driven, or null.</summary>
    public Lane? Lane;

    /// <summary>Metres: a node nearer than this counts as reached.</summary>
    public float NodeCompletionDistance = 4f;

    /// <summary>Degrees: how far a next lane's entry may lie off the heading at the lane's end (and, on a road, how far its heading may differ).</summary>
    public float MaxRoadFacingAngle = 100f;

    /// <summary>The index of the lane's node driven at.</summary>
    public int LaneNodeIndex { get; set; }

    /// <summary>Whether there is a target and it is nearer than <see cref="NodeCompletionDistance"/>.</summary>
    public bool IsNodeReached() => Target.IsAlive() && DistanceToTarget < NodeCompletionDistance;

    /// <summary>With a lane, drives at its node <paramref name="nodeIndex"/>; without one (or with no such node), nothing.</summary>
    public void SetNodeIndex(int nodeIndex)
    {
        var lane = Lane.OrNull();
        if (lane is null || (uint)nodeIndex >= (uint)lane.NodeCount)
        {
            return;
        }

        LaneNodeIndex = nodeIndex;
        Target = lane.GetNode(nodeIndex);
    }

    /// <summary>
    /// Picks the lane to go on with from the current lane's exit node (or the car when it has no lane): a
    /// random other road of the lane's intersection and that road's nearest facing lane, or else the traffic
    /// manager's look-up; then drives at its entry node. With none found the driver switches itself off.
    /// </summary>
    public void SelectNewLane()
    {
        var current = Lane.OrNull();
        var reference = current?.GetExitNode() ?? Transform;
        Lane? next;
        var intersection = current?.ConnectedIntersection.OrNull();
        if (intersection is not null)
        {
            var road = intersection.GetRoad(current!.Road.OrNull());
            next = road.IsAlive() ? road!.GetClosestFacingLane(reference, MaxRoadFacingAngle) : null;
        }
        else
        {
            var traffic = TrafficManager.Instance;
            next = traffic.IsAlive() ? traffic!.GetClosestFacingLane(reference, MaxRoadFacingAngle) : null;
        }

        Lane = next.OrNull();
        if (Lane is null)
        {
            Enabled = false;
            return;
        }

        SetNodeIndex(0);
    }

    /// <summary>Switches the driver off.</summary>
    public void OnFinished() => Enabled = false;

    /// <summary>The engine's first-frame step: a driver given no lane picks one from where its car stands.</summary>
    protected override void OnFirstFrame()
    {
        if (!Lane.IsAlive())
        {
            SelectNewLane();
        }
    }

    /// <summary>Each physics step: the next node once the current one is reached, then the shared steering rule (unless the driver just switched itself off).</summary>
    protected override void UpdateAI()
    {
        if (IsNodeReached())
        {
            OnNodeReached();
            if (!Enabled)
            {
                return;
            }
        }

        DriveToTarget();
    }

    /// <summary>At the lane's last node a new lane; otherwise the next node.</summary>
    protected virtual void OnNodeReached()
    {
        var lane = Lane.OrNull();
        if (lane is null || LaneNodeIndex + 1 >= lane.NodeCount)
        {
            SelectNewLane();
            return;
        }

        SetNodeIndex(LaneNodeIndex + 1);
    }
}
