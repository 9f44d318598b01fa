using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming.Level;
using Quarvel.World.Streaming.Meta;
using Quarvel.World.Traffic.Roads;
using TestKit;

namespace Bench.World;

/// <summary>
/// The city look-ups of the per-frame and per-physics-step paths: the target's cell and one visibility
/// range (the streaming manager's frame), a road's closest facing lane and an intersection's next road (a
/// civilian driver reaching a lane's end). None may allocate.
/// </summary>
[MemoryDiagnoser]
public class CityLookupBenchmarks
{
    private Host host = null!;
    private ChunkLevel level = null!;
    private Road road = null!;
    private Intersection intersection = null!;
    private Transform car = null!;
    private Vector3 position = new(212f, 0.4f, -148f);

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });

        // A 20 × 20 city of crossings: every cell sees five cells in every direction.
        var database = new ChunkMetadataDB();
        database.ChunkMetaData.Add(new ChunkMetadata { Connections = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)] });
        var rows = Enumerable.Repeat(string.Join(",", Enumerable.Repeat("00n", 20)), 20);
        level = new ChunkLevel(database, new TextAsset("Layout", string.Join("\n", rows)));

        road = new SceneObject("Road").AddComponent<DoubleRoad>();
        for (var i = 0; i < 4; i++)
        {
            var lane = road.CreateLane("Lane" + i);
            lane.Transform.Position = new Vector3((i - 1.5f) * 3f, 0f, -40f);
            for (var n = 0; n < 3; n++)
            {
                var node = new SceneObject("Node" + n, lane.Transform).Transform;
                node.LocalPosition = new Vector3(0f, 0f, n * 40f);
                node.Rotation = Quaternion.Euler(0f, i < 2 ? 0f : 180f, 0f);
            }

            road.Lanes.Add(lane);
        }

        intersection = new SceneObject("Crossing").AddComponent<Intersection>();
        for (var i = 0; i < 4; i++)
        {
            intersection.ConnectingRoads.Add(new SceneObject("Road" + i).AddComponent<DoubleRoad>());
        }

        car = new SceneObject("Car").Transform;
        car.SetPositionAndRotation(new Vector3(2f, 0f, -60f), Quaternion.Euler(0f, 10f, 0f));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int TargetCellAndForwardRange()
    {
        var cell = level.GetRasterPosition(position);
        return level.IsPositionOnRaster(cell) ? level.VisibilityMap.GetNode(cell).GetRange(new Vector2(0f, -1f)) : -1;
    }

    [Benchmark]
    public Lane? ClosestFacingLaneOfFour() => road.GetClosestFacingLane(car, 100f);

    [Benchmark]
    public Road? NextRoadAtACrossing() => intersection.GetRoad(intersection.ConnectingRoads[1]);
}
