namespace Quarvel.World.Traffic.Roads;

/// <summary>A road with lanes both ways: a lane continues on the lane whose entry is nearest to its exit.</summary>
public sealed class DoubleRoad : Road
{
    /// <summary><see cref="Road.FindClosestLane"/> of <paramref name="lane"/>.</summary>
    public override Lane? GetConnectingLane(Lane lane) => FindClosestLane(lane);

    /// <summary>Editor drawing; draws nothing.</summary>
    protected override void OnDrawDebugShapes()
    {
    }
}
