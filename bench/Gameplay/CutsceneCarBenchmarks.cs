using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Bench.Gameplay;

/// <summary>
/// A frame (one 0.02 s physics step) of the shipped arena in which a cutscene drives one shipped car towards a
/// node it never reaches (100 m above the arena's centre) and holds the brake of another whose body is
/// kinematic. The figure includes the physics of both cars; the allocation column is the cutscene's concern.
/// </summary>
[MemoryDiagnoser]
public class CutsceneCarBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");
        var template = Resources.Load<AdvancedCar>("Assets/Vehicles/StockCar")!;
        var driven = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, -490f), Quaternion.Identity);
        var held = EngineObject.Instantiate(template, new Vector3(20f, 0.05f, -490f), Quaternion.Identity);
        held.Rigidbody!.IsKinematic = true;
        var unreachable = new SceneObject("Unreachable").Transform;
        unreachable.Position = new Vector3(0f, 100f, 0f);

        var root = new SceneObject("Cutscene");
        root.SetActive(false);
        var cutscene = root.AddComponent<Cutscene>();
        var steps = new SceneObject("Steps", root.Transform);
        cutscene.StepsRoot = steps.Transform;
        var all = new SceneObject("All", new SceneObject("Step", steps.Transform).Transform).AddComponent<AsynchronousAction>();
        var drive = new SceneObject("Drive", all.Transform).AddComponent<CarAction>();
        drive.Target.Target = driven.SceneObject;
        drive.PathNodes.Add(unreachable);
        var brake = new SceneObject("Brake", all.Transform).AddComponent<CarAction>();
        brake.Target.Target = held.SceneObject;
        brake.Function = CarFunction.BrakeUntillStopped;
        root.SetActive(true);
        host.StepFrames(25);
        cutscene.Play();
        host.StepFrames(100);
        if (!cutscene.IsPlaying || driven.MotorInput != drive.CarSpeed || held.BrakeInput != 1f)
        {
            throw new InvalidOperationException("The cutscene is not driving and braking: the benchmark would measure something else.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the drive and the held brake.</summary>
    [Benchmark]
    public void DrivingFrame() => host.StepFrame();
}
