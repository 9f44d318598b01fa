using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Bench.Vehicles;

/// <summary>
/// One physics step (one frame of 0.02 s) of 8 shipped cars driving circles in the arena at full throttle
/// and full lock, with or without their sound component (engine, tyre and slip loops, crash source), after
/// 4 s of warm-up: by then every loop has settled (the engine follows the revs, the tyres roll at full
/// volume, the slip loop fades with the car's slides). The difference between the two is what the car's
/// sound costs per step.
/// </summary>
[MemoryDiagnoser]
public class CarAudioStepBenchmarks
{
    private const int Cars = 8;

    private Host host = null!;

    [Params(false, true)]
    public bool WithAudio { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");

        // Rows of four, 200 m apart: their circles never meet.
        foreach (var car in BenchScene.SpreadOut(BenchScene.Load<AdvancedCar>("Assets/Vehicles/StockCar"), Cars))
        {
            if (!WithAudio && car.VehicleAudio is { } audio)
            {
                EngineObject.Destroy(car.Transform.Find("Audio")!.SceneObject);
                EngineObject.Destroy(audio);
            }

            car.SetMotorInput(1f);
            car.SteerInput = 1f;
        }

        host.StepFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.StepFrame();
}
