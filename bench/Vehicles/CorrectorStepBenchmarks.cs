using BenchmarkDotNet.Attributes;
using Platform.Hosting;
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
        host = BenchScene.Open("Arena");

        // Rows of four, 200 m apart: their circles never meet.
        foreach (var car in BenchScene.SpreadOut(BenchScene.Load<AdvancedCar>("Assets/Vehicles/StockCar"), Cars))
        {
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
