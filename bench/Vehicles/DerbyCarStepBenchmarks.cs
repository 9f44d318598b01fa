using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;

namespace Bench.Vehicles;

/// <summary>
/// One physics step (one frame of 0.02 s) of 8 shipped derby cars, fully upgraded, at full lock in the
/// arena: the advanced car's step, the nitro step and the configurator's frame check, with all their
/// parts registered. With <see cref="Nitro"/> on every car holds the nitro with the boost, refilled once a
/// cycle so it never runs dry; off, the nitro step only tests its inputs. <see cref="PartContact"/> is one
/// collision of four contacts on a bumper handed to the part registry, the way the contact callback does
/// (at no speed, so the bumper never breaks). Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DerbyCarStepBenchmarks
{
    // Steps of a cycle of accelerating and braking, and of its braking part: 4 s and 1 s.
    private const int CycleSteps = 200;
    private const int BrakingSteps = 50;

    private readonly List<DerbyCar> cars = [];
    private Host host = null!;
    private Collision bumperContact = null!;
    private int step;

    [Params(false, true)]
    public bool Nitro { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");

        // Rows of four, 200 m apart: their circles never meet.
        foreach (var car in BenchScene.SpreadOut(BenchScene.Load<DerbyCar>("Assets/Vehicles/DerbyCar"), 8))
        {
            car.Configurator!.UpgradeLevels = UpgradeLevels.Max;
            car.HasNitro = Nitro;
            cars.Add(car);
        }

        for (var i = 0; i < 2 * CycleSteps; i++)
        {
            PhysicsStep();
        }

        // The next step accelerates: with the boost the nitro burns in it.
        PhysicsStep();
        var first = cars[0];
        if (first.VehicleDamage!.Parts.Count != 12)
        {
            throw new InvalidOperationException($"The derby car lost parts: {first.VehicleDamage.Parts.Count} left.");
        }

        if (Nitro != first.VehicleVisuals!.IsShowingNitroEffects)
        {
            throw new InvalidOperationException("The nitro does not run as the benchmark asks.");
        }

        var bumper = first.VehicleDamage.BumperFront!.SceneObject.GetComponent<Collider>()!;
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        bumperContact = new Collision { Collider = wall, RelativeVelocity = Vector3.Zero };
        for (var i = 0; i < 4; i++)
        {
            bumperContact.AddContact(new ContactPoint { Point = bumper.Transform.Position, Normal = Vector3.Back, ThisCollider = bumper, OtherCollider = wall });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        var cycle = step++ % CycleSteps;
        var braking = cycle >= CycleSteps - BrakingSteps;
        foreach (var car in cars)
        {
            car.ResetInput();
            car.SetMotorInput(braking ? 0f : 1f);
            car.BrakeInput = braking ? 1f : 0f;
            car.SteerInput = 1f;
            car.NitroInput = braking ? 0 : 1;
            if (cycle == 0)
            {
                car.NitroTime = 0f;
            }
        }

        host.StepFrame();
    }

    [Benchmark]
    public void PartContact() => cars[0].VehicleDamage!.ProcessPartCollisions(bumperContact);
}
