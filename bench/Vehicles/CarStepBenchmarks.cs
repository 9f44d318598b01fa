using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Bench.Vehicles;

/// <summary>
/// One physics step (one frame of 0.02 s: the cars' physics ticks, the world's step and its
/// callbacks) of 8 or 16 shipped cars driving circles in the arena at full throttle and half lock,
/// after 4 s of warm-up: by then they run in fifth gear at about 99 km/h, their steering limited by
/// speed.
/// </summary>
[MemoryDiagnoser]
public class CarStepBenchmarks
{
    private Host host = null!;

    [Params(8, 16)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");

        // Rows of four, 200 m apart: their circles (about 70 m across at 99 km/h) never meet.
        foreach (var car in BenchScene.SpreadOut(BenchScene.Load<AdvancedCar>("Assets/Vehicles/StockCar"), Cars))
        {
            car.SetMotorInput(1f);
            car.SteerInput = 0.5f;
        }

        host.StepFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.StepFrame();
}
