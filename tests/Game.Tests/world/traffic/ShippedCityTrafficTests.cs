/*
 * Plays the shipped city from the first scene on: it loads the level, puts a player's car on a
 * crossing and watches the cars that the level's one spawn job brings out. The OnCarSpawned
 * handler checks each new car and puts its driver in a shared set; Watch goes through that set
 * after each frame to learn which lanes the drivers have used. The player's car is then moved far
 * away, and the job's list is compared with the pool's count. The closing log check covers the
 * whole run, loading included.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.City;
using Quarvel.Cars.DerbyCar;
using Quarvel.World.Streaming;
using Quarvel.World.Traffic;
using Quarvel.World.Traffic.Roads;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.World;

namespace Game.Tests.World.Traffic;

/// <summary>The shipped city's traffic: civilian cars on the streamed chunks' lanes around a player's derby car.</summary>
public sealed class ShippedCityTrafficTests : HostTestBase
{
    /// <summary>
    /// The scene list is what lets the host load the first scene and the city; the preferences go
    /// to a temporary file, apart from a player's own.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes = SceneBuildList.Load(),
    };

    [Fact]
    public void CiviliansSpawnOnTheActiveLanesAroundThePlayerDriveThroughCrossingsAndAreRecycledBehindThem()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepFrame();
        UlvaneCore.Instance!.LoadLevel("ZazEdur");
        Host.StepUntil(() => SceneManager.ActiveScene.Name == "ZazEdur", 120, "the city to load");

        // The player's car stands still on the crossing of (2, 0), facing east.
        var spawn = SceneObject.Find("/PlayerSpawn")!.Transform;
        var template = Resources.Load<DerbyCar>("Assets/Vehicles/DerbyCar")!;
        var playerCar = EngineObject.Instantiate(template, spawn.Position, spawn.Rotation);
        // Kinematic, so neither gravity nor a collision moves the point that the 80 m in the
        // handler are measured from.
        playerCar.Rigidbody!.IsKinematic = true;
        Manager<WorldManager>.Instance!.AddPlayer<Player>(spawn).SetControllable(playerCar);

        var traffic = (ChunkTrafficManager)TrafficManager.Instance!;
        var streaming = Manager<ChunkStreamingManager>.Instance!;
        var job = traffic.SpawnJobs.Single();
        Assert.Equal("CityCars", job.Name);
        var pool = PoolingManager.Instance!.GetPool(job.CarTemplates[0].SceneObject)!;
        // The pool is filled before a car is spawned, and its size is the upper bound for the car
        // count checked below.
        Assert.Equal(15u, pool.CreatedCount);

        var spawns = 0;
        var drivers = new HashSet<CivilianCarAI>();
        job.OnCarSpawned = car =>
        {
            spawns++;
            Assert.True(Vector3.Distance(car.Transform.Position, playerCar.Transform.Position) >= 80f);
            var driver = car.SceneObject.GetComponent<CivilianCarAI>()!;
            var cell = streaming.Level!.GetRasterPosition(car.Transform.Position);
            Assert.Contains(driver.Lane!, streaming.GetChunk(cell)!.Lanes);
            drivers.Add(driver);
        };

        // Lanes each driver has been on; a crossing or a chunk edge moves it to another.
        var lanesDriven = new Dictionary<CivilianCarAI, HashSet<Lane>>();
        var crossedIntersection = false;
        void Watch()
        {
            foreach (var driver in drivers)
            {
                // A recycled car is switched off, not destroyed, so its driver stays in the set
                // and has to be passed over while it is parked.
                if (!driver.IsAlive() || !driver.SceneObject.ActiveInHierarchy || driver.Lane is not { } lane)
                {
                    continue;
                }

                if (!lanesDriven.TryGetValue(driver, out var lanes))
                {
                    lanesDriven[driver] = lanes = [];
                }

                // Add returns true only on the frame a driver enters a lane new to it, and the
                // count leaves out its first lane. Going on at a mere chunk edge does not count:
                // one of the driver's lanes must meet an intersection and belong to another road
                // than the new lane.
                if (lanes.Add(lane) && lanes.Count > 1 && lanes.Any(l => l.ConnectedIntersection is not null && l.Road != lane.Road))
                {
                    crossedIntersection = true;
                }
            }
        }

        // 20 seconds at 60 frames each.
        for (var i = 0; i < 60 * 20; i++)
        {
            Host.StepFrame();
            Watch();
        }

        Assert.InRange(traffic.SpawnedCarCount, 1, 15);
        Assert.True(crossedIntersection, "no civilian car went on along another road at a crossing");

        // Far away along the ring, the old cars fall behind and go back to the pool; new ones come out ahead.
        var before = spawns;
        playerCar.Transform.SetPositionAndRotation(new Vector3(400f, 0.5f, -200f), Quaternion.Euler(0f, 270f, 0f));
        Host.StepSeconds(8f);
        Assert.True(spawns > before, "no car spawned around the player's new place");
        Assert.All(job.SpawnedCars, car => Assert.True(car.Transform.Position.Y > -1f));
        // Equal counts mean that no car left the job's list without going back to the pool.
        Assert.Equal(job.SpawnedCars.Count, pool.OccupiedCount);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
