/*
 * Checks which cars the periodic clean-up takes off the road, and what changes when cars come from
 * a pool. The tests describe the city through SetJob, BuildRoads and Configure, and BootCity then
 * builds it, so those settings must come first. Cars are spawned directly through the traffic
 * manager at chosen places, and stepping 0.6 s lets one clean-up run. Without pooling a removed
 * car is destroyed; with it the car stays alive but inactive.
 */
using Game.Tests.World.Traffic.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Traffic;
using UlvaneEngine.Core.Pooling;

namespace Game.Tests.World.Traffic;

/// <summary>Which traffic cars a clean-up removes, and how pooled cars go back and come out again.</summary>
public sealed class TrafficCleanupTests : TrafficTestBase
{
    // The player stands in the middle of a 3 × 3 city, at (100, 0, -100), facing north.
    private static readonly Vector3 Player = CellCentre(1f, 1f);

    /// <summary>
    /// Rows in pairs enclose a limit: between 39 and 41 m behind the player, and between 0.9 and
    /// 1.5 m below the ground. The car 100 m ahead stays, so distance counts only behind the
    /// player. Cells are 100 m wide, so 300 m to the side is x = 400, past the city's edge at 250.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Places => new()
    {
        { "39 m behind", Player + new Vector3(0f, 0.5f, -39f), true },
        { "41 m behind", Player + new Vector3(0f, 0.5f, -41f), false },
        { "100 m ahead, in an active chunk", Player + new Vector3(0f, 0.5f, 100f), true },
        { "1.5 m below the ground", Player + new Vector3(20f, -1.5f, 0f), false },
        { "0.9 m below the ground", Player + new Vector3(20f, -0.9f, 0f), true },
        { "beside the player, off the city", Player + new Vector3(300f, 0.5f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ACleanUpRemovesCarsThatFellStandOutsideTheActiveChunksOrAreFarBehind(string place, Vector3 position, bool stays)
    {
        // With a limit of 0 the job spawns nothing itself, so the counts below are about the
        // test's own car. SpawnCar is not held back by that limit.
        SetJob(0, NineCells);
        BootCity(Player);
        var car = Traffic.SpawnCar(LiveJob, Job!.CarTemplates[0], position, Quaternion.Identity)!;

        // Held in place, so only where it stands decides.
        car.Rigidbody!.IsKinematic = true;
        Host.StepSeconds(0.6f);

        Assert.True(stays == car.IsAlive(), place);
        Assert.Equal(stays ? 1 : 0, LiveJob.SpawnedCars.Count);
        Assert.Equal(stays ? 1 : 0, Traffic.SpawnedCarCount);
    }

    [Fact]
    public void ACarDestroyedByOthersLeavesTheListsAtTheNextCleanUp()
    {
        SetJob(0, NineCells);
        BootCity(Player);
        var car = Traffic.SpawnCar(LiveJob, Job!.CarTemplates[0], Player + new Vector3(0f, 0.5f, 30f), Quaternion.Identity)!;
        // Destroyed behind the traffic manager's back, not through DestroyCar, and at a place
        // where a living car would be kept. Only the clean-up can notice that the entry is dead.
        EngineObject.Destroy(car.SceneObject);

        Host.StepSeconds(0.6f);

        Assert.Equal(0, Traffic.SpawnedCarCount);
        Assert.Empty(LiveJob.SpawnedCars);
    }

    [Fact]
    public void PooledCarsComeFromAPoolOfTheJobsLimitAndGoBackStoppedAndAtFullHealth()
    {
        // No roads: only the test spawns.
        BuildRoads = _ => { };
        SetJob(2, NineCells);
        // Runs while the city boots, early enough for the pool to be made with it.
        Configure = traffic => traffic.PoolVehicles = true;
        BootCity(Player);
        var pooling = PoolingManager.Instance!;
        var template = Job!.CarTemplates[0].SceneObject;
        var pool = pooling.GetPool(template)!;
        Assert.Equal(2u, pool.CreatedCount);
        // A pool that cannot grow keeps the job's limit of 2 as a hard bound on its cars.
        Assert.False(pool.AutoExpand);

        var car = Traffic.SpawnCar(LiveJob, Job.CarTemplates[0], Player + new Vector3(0f, 0.5f, -60f), Quaternion.Identity)!;
        Assert.True(pooling.ContainsInstance(car.SceneObject));
        // Speed and damage are put on the car so that the reset shows when it comes out again.
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, -10f);
        car.VehicleDamage!.Health = car.VehicleDamage.MaxHealth * 0.25f;

        // Far behind: the clean-up hands it back to its pool, inactive.
        Host.StepSeconds(0.6f);
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.Equal(2, pool.AvailableCount);
        Assert.Empty(LiveJob.SpawnedCars);

        // Both cars are free now, and the one just handed back comes out, so the checks below see
        // the car that was moving and damaged.
        var again = Traffic.SpawnCar(LiveJob, Job.CarTemplates[0], Player + new Vector3(0f, 0.5f, 90f), Quaternion.Identity)!;
        Assert.Same(car, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.Rigidbody!.Velocity);
        Assert.Equal(again.VehicleDamage!.MaxHealth, again.VehicleDamage.Health);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AJobSharingAnotherJobsPoolGetsNoCarWhileEveryCarOfThePoolStillDrives()
    {
        BuildRoads = _ => { };
        SetJob(2, NineCells);
        var other = SceneObject.CreateTemplate("OtherJob").AddComponent<TrafficSpawnJob>();
        other.Name = "OtherJob";
        // One more than the pool holds, so the refusal below comes from the empty pool and not
        // from this job's own limit.
        other.MaxCars = 3;
        other.SpawnMask = NineCells;
        other.CarTemplates.Add(DerbyCarTemplate());
        Configure = traffic =>
        {
            traffic.PoolVehicles = true;
            traffic.SpawnJobTemplates.Add(other);
        };
        BootCity(Player);
        var (first, second) = (Traffic.SpawnJobs[0], Traffic.SpawnJobs[1]);
        var template = Job!.CarTemplates[0];
        var places = new[] { Player + new Vector3(0f, 0.5f, 60f), Player + new Vector3(10f, 0.5f, 60f) };
        var cars = places.Select(p => Traffic.SpawnCar(first, template, p, Quaternion.Identity)!).ToArray();

        // The pool, sized by the first job, is used up: the second job must not take a car from under the first.
        Assert.Null(Traffic.SpawnCar(second, template, Player + new Vector3(0f, 0.5f, -60f), Quaternion.Identity));

        // Sorted by their place in the array, so the order in the job's list does not matter; a
        // car from elsewhere would get index -1, come first and fail the check.
        Assert.Equal(cars, first.SpawnedCars.OrderBy(c => Array.IndexOf(cars, c)));
        Assert.Empty(second.SpawnedCars);
        // No frame has run since the spawns, so a changed position could only mean that a car was
        // taken and placed anew.
        Assert.Equal(places, cars.Select(c => c.Transform.Position));
        Assert.Equal(2, Traffic.SpawnedCarCount);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void PooledCarsStillOutGoBackToTheirPoolsWhenTheCityIsLeft()
    {
        SetJob(2, NineCells);
        Configure = traffic => traffic.PoolVehicles = true;
        BootCity(Player);
        var car = Traffic.SpawnCar(LiveJob, Job!.CarTemplates[0], Player + new Vector3(0f, 0.5f, 60f), Quaternion.Identity)!;

        SceneManager.LoadScene("Chunk4");
        Host.StepFrames(2);

        // Alive and inactive together tell a car handed back to its pool from one destroyed along
        // with the city.
        Assert.True(car.IsAlive());
        Assert.False(car.SceneObject.ActiveSelf);
    }
}
