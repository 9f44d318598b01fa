using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

namespace Bench.Vehicles;

/// <summary>
/// One physics step (one frame of 0.02 s) of 8 shipped cars driving circles in the arena at full
/// throttle and half lock, with or without the correctors on each car (an anti-roll bar per axle and a
/// sideways friction correction on every wheel), after 4 s of warm-up. The difference between the two
/// is what the correctors cost per step.
/// </summary>
[MemoryDiagnoser]
public class CorrectorStepBenchmarks
{
    private const int Cars = 8;

    private Host host = null!;

    [Params(false, true)]
    public bool WithCorrectors { get; set; }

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
            // Rows of four, 200 m apart: their circles never meet.
            var position = new Vector3(-300f + (200f * (i % 4)), 0.05f, -300f + (200f * (i / 4)));
            var car = EngineObject.Instantiate(template, position, Quaternion.Euler(0f, 45f * i, 0f));
            if (WithCorrectors)
            {
                AddCorrectors(car);
            }

            car.SetMotorInput(1f);
            car.SteerInput = 0.5f;
        }

        host.StepFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.StepFrame();

    private static void AddCorrectors(AdvancedCar car)
    {
        for (var axle = 0; axle < 2; axle++)
        {
            var bar = car.SceneObject.AddComponent<AntiRollbar>();
            bar.WheelL = car.WheelColliders[2 * axle];
            bar.WheelR = car.WheelColliders[(2 * axle) + 1];
        }

        foreach (var wheel in car.WheelColliders)
        {
            // 1 per radian keeps grip in a slide; the default 1250 would let a spun car slide on.
            wheel.SceneObject.AddComponent<WheelFrictionCorrection>().AsymptoteDecrease = 1f;
        }
    }
}
