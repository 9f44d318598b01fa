using Game.Tests.World.Traffic.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.City;
using Quarvel.World.Traffic.Roads;

namespace Game.Tests.World.Traffic;

/// <summary>Where, when and how many cars the city's traffic spawns.</summary>
public sealed class TrafficSpawnTests : TrafficTestBase
{
    // Six lanes running north, 3 m apart, their node 0-1 midpoints on the chunk's east-west axis.
    private static void SixLanes(Transform misc)
    {
        var road = new SceneObject("Road", misc).AddComponent<DoubleRoad>();
        for (var i = 0; i < 6; i++)
        {
            AddLane(road, "Lane" + i, new Vector3(-15f + (i * 3f), 0f, -20f), new Vector3(-15f + (i * 3f), 0f, 20f));
        }
    }

    [Theory]
    [InlineData("00n,00n,00n", 3, 6)]
    [InlineData("00n,00n", 2, 5)]
    public void ANineCellMaskSpendsItsLengthOverTheChunksFoundOnEachRoad(string layout, int found, int spawned)
    {
        // The player stands in cell (1, 0), whose own lanes are all nearer than 80 m: only the western
        // (and, when there, eastern) neighbours take cars, ceil(9 / found) per road.
        Layout = layout;
        BuildRoads = SixLanes;
        SetJob(15, NineCells);
        BootCity(CellCentre(1f, 0f));

        Host.StepSeconds(0.6f);

        Assert.Equal(found, LiveJob.SelectedChunks.Count(c => c is not null));
        Assert.Equal(spawned, Traffic.SpawnedCarCount);
        Assert.All(LiveJob.SpawnedCars, car => Assert.True(Vector3.Distance(car.Transform.Position, CellCentre(1f, 0f)) >= 80f));
    }

    [Theory]
    [InlineData(21f, false)]
    [InlineData(20f, true)]
    public void ALaneWhoseFirstMidpointIsNearerThanEightyMetresGetsNoCar(float laneX, bool spawns)
    {
        // The lane's node 0-1 midpoint is at (laneX, 0, 0), in cell (0, 0); the player is at (100, 0, 0).
        Layout = "00n,00n";
        BuildRoads = misc => StraightRoad(misc, "Road", new Vector3(laneX, 0f, -10f), new Vector3(laneX, 0f, 10f));
        SetJob(15, NineCells);
        BootCity(CellCentre(1f, 0f), yaw: 270f);

        Host.StepSeconds(0.6f);

        Assert.Equal(spawns ? 1 : 0, Traffic.SpawnedCarCount);
    }

    [Fact]
    public void ALaneTakesItsNextCarOnlyWhenTheUsedLanesAreClearedAtEveryFourthTick()
    {
        Layout = "00n,00n";
        SetJob(15, NineCells);
        var ticks = new List<int>();
        var tick = 0;
        BootCity(CellCentre(1f, 0f), yaw: 270f);
        LiveJob.OnCarSpawned = car =>
        {
            ticks.Add(tick);
            Traffic.DestroyCar(car);
        };

        for (tick = 1; tick <= 9; tick++)
        {
            Host.StepSeconds(0.5f);
        }

        // Ticks 1, 4 and 8: the set is cleared before the spawning of the 4th, 8th, ... tick.
        Assert.Equal([1, 4, 8], ticks);
        Assert.Equal(0, Traffic.SpawnedCarCount);
    }

    [Fact]
    public void AtTheCarLimitNoSpawnTickRunsAndTheLaneCycleStandsStill()
    {
        Layout = "00n,00n";
        BuildRoads = SixLanes;
        SetJob(15, NineCells);
        Configure = traffic => traffic.MaxCars = 2;
        BootCity(CellCentre(1f, 0f), yaw: 270f);

        Host.StepSeconds(0.6f);
        Assert.Equal(2, Traffic.SpawnedCarCount);
        var cycle = Traffic.LaneFreeCycle;

        Host.StepSeconds(3f);

        Assert.Equal(2, Traffic.SpawnedCarCount);
        Assert.Equal(cycle, Traffic.LaneFreeCycle);
    }

    [Fact]
    public void ACivilianCarStartsRollingAtFiveMetresASecondAlongItsLaneTowardsNodeOne()
    {
        Layout = "00n,00n";
        BuildRoads = misc => StraightRoad(misc, "Road", new Vector3(0f, 0f, 30f), new Vector3(-30f, 0f, 0f));
        SetJob(15, NineCells, driveAlongRoads: true);
        BootCity(CellCentre(1f, 0f), yaw: 270f);
        CivilianCarAI? driver = null;
        var velocity = Vector3.Zero;
        LiveJob.OnCarSpawned = car =>
        {
            driver = car.SceneObject.GetComponent<CivilianCarAI>();
            velocity = car.Rigidbody!.Velocity;
        };

        Host.StepSeconds(0.6f);

        Assert.NotNull(driver);
        var lane = Streaming.GetChunk(new Vector2(0f, 0f))!.Lanes[0];
        Assert.Same(lane, driver!.Lane);
        Assert.Equal(1, driver.LaneNodeIndex);
        Assert.Same(lane.GetNode(1), driver.Target);
        Assert.True(driver.Enabled);
        var expected = new Vector3(-1f, 0f, -1f).Normalized * 5f;
        Assert.True((velocity - expected).Magnitude < 1e-3f, velocity.ToString());

        // Spawned at the midpoint facing along the lane.
        var spawned = driver.Car!;
        Assert.True(Vector3.Angle(spawned.Transform.Forward, new Vector3(-1f, 0f, -1f)) < 1f);
    }
}
