using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Bench.Vehicles;

/// <summary>
/// One physics step (one frame of 0.02 s) of 8 shipped cars at full lock in the arena with a world
/// manager and its sun, so every car's visuals cast the shadow blob's ray, pose the four wheel models and
/// switch the tyre smokes: the cars accelerate for 3 s (to about 25 km/h) and brake for 1 s in turn, and
/// a front tyre skids while they brake. With <see cref="Visuals"/> off the visuals components are
/// disabled: the difference is what the visuals cost. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CarVisualsStepBenchmarks
{
    // Steps of a cycle of accelerating and braking, and of its braking part: 4 s and 1 s.
    private const int CycleSteps = 200;
    private const int BrakingSteps = 50;

    private readonly List<AdvancedCar> cars = [];
    private Host host = null!;
    private int step;

    [Params(false, true)]
    public bool Visuals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");

        // Placed under the scene's "Managers" root, where the core finds it when the manager starts it.
        new SceneObject("WorldManager", new SceneObject("Managers").Transform).AddComponent<WorldManager>();
        if (WorldManager.Instance?.DirectionalLight is null)
        {
            throw new InvalidOperationException("The arena has no world manager with a sun.");
        }

        // Rows of four, 200 m apart: their circles never meet.
        foreach (var car in BenchScene.SpreadOut(BenchScene.Load<AdvancedCar>("Assets/Vehicles/StockCar"), 8))
        {
            car.VehicleVisuals!.Enabled = Visuals;
            cars.Add(car);
        }

        // Warm-up: two cycles, then make sure the measured steps do the visuals' work.
        var sawSmoke = false;
        for (var i = 0; i < 2 * CycleSteps; i++)
        {
            PhysicsStep();
            foreach (var smoke in cars[0].VehicleVisuals!.TireSmokeEffects)
            {
                sawSmoke |= smoke is { IsPlaying: true };
            }
        }

        var visuals = cars[0].VehicleVisuals!;
        if (Visuals && (!sawSmoke || visuals.TireSmokeEffects.Any(s => s is null || s.IsPlaying) || !visuals.ShadowBlobInstance!.ActiveSelf))
        {
            throw new InvalidOperationException("The tyre smoke never played or did not stop, or the shadow blob is hidden.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        var braking = step++ % CycleSteps >= CycleSteps - BrakingSteps;
        foreach (var car in cars)
        {
            car.ResetInput();
            car.SetMotorInput(braking ? 0f : 1f);
            car.BrakeInput = braking ? 1f : 0f;
            car.SteerInput = 1f;
        }

        host.StepFrame();
    }
}
