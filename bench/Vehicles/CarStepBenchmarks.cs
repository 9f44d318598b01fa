using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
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
        host = new Host(new HostOptions
        {
            FrameDelta = 0.02f,
            ContentRoot = ShippedScenes.SourceContentRoot(),
            Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
        });
        ContentTypes.RegisterAssembly(typeof(AdvancedCar).Assembly);
        host.LoadFirstScene();
        var template = Resources.Load<AdvancedCar>("Assets/Vehicles/StockCar") ?? throw new InvalidOperationException("The shipped car did not load.");
        for (var i = 0; i < Cars; i++)
        {
            // Rows of four, 200 m apart: their circles (about 70 m across at 99 km/h) never meet.
            var position = new Vector3(-300f + (200f * (i % 4)), 0.05f, -300f + (200f * (i / 4)));
            var car = EngineObject.Instantiate(template, position, Quaternion.Euler(0f, 45f * i, 0f));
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
