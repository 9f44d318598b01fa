using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.World.Traffic;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;

namespace Bench.World;

/// <summary>
/// A frame of the shipped city with its traffic running: the player's derby car stands on the crossing of
/// (2, 0) while pooled civilian cars follow their lanes on physics (each physics step their drivers pick
/// nodes and lanes) and the traffic manager checks its spawn and clean-up timers, acting every 0.5 s and
/// recycling cars through the pool. A second benchmark is a frame with the traffic at its car limit, so
/// only the drivers and the timers run. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class TrafficBenchmarks
{
    private Host host = null!;
    private TrafficManager traffic = null!;

    [GlobalSetup(Target = nameof(CityTrafficFrame))]
    public void SetupRecycling() => LoadCity(maxCars: 15);

    [GlobalSetup(Target = nameof(FullTrafficFrame))]
    public void SetupFull()
    {
        LoadCity(maxCars: 4);
        if (traffic.SpawnedCarCount < 4)
        {
            throw new InvalidOperationException("The traffic did not reach its limit.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the city with civilian cars driving, spawning and being recycled.</summary>
    [Benchmark]
    public void CityTrafficFrame() => host.StepFrame();

    /// <summary>One frame of the city with the traffic at its limit.</summary>
    [Benchmark]
    public void FullTrafficFrame() => host.StepFrame();

    private void LoadCity(int maxCars)
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), Scenes = ShippedScenes.BehindAnEmptyScene() });
        host.LoadFirstScene();
        SceneManager.LoadScene("ZazEdur");
        host.StepFrame();
        var spawn = SceneObject.Find("/PlayerSpawn")?.Transform ?? throw new InvalidOperationException("The shipped city has no spawn point.");
        var template = Resources.Load<DerbyCar>("Assets/Vehicles/DerbyCar") ?? throw new InvalidOperationException("No derby car.");
        var playerCar = EngineObject.Instantiate(template, spawn.Position, spawn.Rotation);
        playerCar.Rigidbody!.IsKinematic = true;
        var world = Manager<WorldManager>.Instance ?? throw new InvalidOperationException("The shipped city has no world manager.");
        world.AddPlayer<UlvaneEngine.World.Player>(spawn).SetControllable(playerCar);
        traffic = TrafficManager.Instance ?? throw new InvalidOperationException("The shipped city has no traffic manager.");
        traffic.MaxCars = maxCars;

        // Long enough for the cars to spread along the ring and for the pool to hand out cars it took back.
        host.StepSeconds(20);
        if (traffic.SpawnedCarCount == 0)
        {
            throw new InvalidOperationException("No traffic in the city.");
        }
    }
}
