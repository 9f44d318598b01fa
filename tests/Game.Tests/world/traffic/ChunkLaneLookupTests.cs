using Game.Tests.World.Traffic.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;

namespace Game.Tests.World.Traffic;

/// <summary>The city's lane look-up at a lane's end: the chunk 1 m ahead, the entry nearest within the angle, its heading not tested.</summary>
public sealed class ChunkLaneLookupTests : TrafficTestBase
{
    [Fact]
    public void TheNearestEntryAheadInTheChunkOneMetreAheadIsFoundWhateverWayItsLaneRuns()
    {
        // Two lanes per type-0 chunk: an oncoming one (running south) whose entry is 2 m in, and one running north 10 m in.
        BuildRoads = misc =>
        {
            StraightRoad(misc, "South", new Vector3(0f, 0f, -48f), new Vector3(0f, 0f, -90f));
            StraightRoad(misc, "North", new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, 40f));
        };
        Layout = "00n\n00n";
        SetJob(0, NineCells);
        BootCity(CellCentre(0f, 1f));
        var northChunk = Streaming.GetChunk(new Vector2(0f, 0f))!;

        // 0.5 m short of the edge between (0, 1) and (0, 0), facing north: the point 1 m ahead is in (0, 0).
        var probe = new SceneObject("Probe").Transform;
        probe.SetPositionAndRotation(new Vector3(0f, 0f, -50.5f), Quaternion.Identity);
        Assert.Same(northChunk.Lanes[0], Traffic.GetClosestFacingLane(probe, 100f));

        // Facing east, the point ahead stays in (0, 1), whose entries lie 90° off to the south: none within 80°.
        probe.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.Null(Traffic.GetClosestFacingLane(probe, 80f));

        // Facing north again with a narrow angle from 10 m beside the lanes: the oncoming entry lies 76° off, the other 44°.
        probe.SetPositionAndRotation(new Vector3(-10f, 0f, -50.5f), Quaternion.Identity);
        Assert.Same(northChunk.Lanes[1], Traffic.GetClosestFacingLane(probe, 50f));
    }
}
