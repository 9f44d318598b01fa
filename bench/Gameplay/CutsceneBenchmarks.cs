using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;
using TestKit;

namespace Bench.Gameplay;

/// <summary>
/// A frame of a playing cutscene whose step runs, all at once: a camera glide, a camera look-at, 10 transform
/// curve motions (2 of them following their destination) and a long wait, under a parallel action with a time-out
/// it never reaches. Every motion is far from its end, so each frame steps all of them.
/// </summary>
[MemoryDiagnoser]
public class CutsceneBenchmarks
{
    private const int MotionCount = 10;

    // Long enough that no motion ends while the benchmark runs.
    private const float Forever = 1e6f;

    private Host host = null!;
    private Cutscene cutscene = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        var mainObject = new SceneObject("MainCamera") { Tag = Tags.MainCamera };
        mainObject.AddComponent<Camera>();
        var view = new SceneObject("View").AddComponent<Camera>();
        view.Transform.Position = new Vector3(50f, 10f, 0f);

        var root = new SceneObject("Cutscene");
        root.SetActive(false);
        cutscene = root.AddComponent<Cutscene>();
        var steps = new SceneObject("Steps", root.Transform);
        cutscene.StepsRoot = steps.Transform;
        var step = new SceneObject("Step", steps.Transform);
        var all = Add<AsynchronousAction>(step, "All");
        all.UseTimeout = true;
        all.Timeout = Forever;

        var glide = Add<CameraAction>(all.SceneObject, "Glide");
        glide.LerpDestinationCamera.Target = view.SceneObject;
        glide.LerpDuration = Forever;

        // Linear blends, so the first second already moves everything a measurable amount.
        glide.UseAutomaticLerpCurve = false;
        var look = Add<CameraAction>(all.SceneObject, "Look");
        look.Function = CameraActionFunction.LookAt;
        look.LookAtTarget.Target = view.SceneObject;
        look.LookAtDuration = Forever;
        for (var i = 0; i < MotionCount; i++)
        {
            var box = new SceneObject("Box" + i);
            var spot = new SceneObject("Spot" + i);
            spot.Transform.SetPositionAndRotation(new Vector3(i, 0f, 100f), Quaternion.Euler(0f, 10f * i, 0f));
            var move = Add<TransformAction>(all.SceneObject, "Move" + i);
            move.Target.Target = box;
            move.DestinationTarget.Target = spot;
            move.Duration = Forever;
            move.AutomaticCurve = false;
            move.FollowDestinationTarget = i < 2;
        }

        Add<WaitAction>(all.SceneObject, "Wait").Time = Forever;
        root.SetActive(true);
        host.StepFrame();
        cutscene.Play();
        host.StepFrames(60);
        if (!cutscene.IsPlaying || mainObject.Transform.Position == Vector3.Zero)
        {
            throw new InvalidOperationException("The cutscene is not gliding: the benchmark would measure an idle frame.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with every motion of the step moving.</summary>
    [Benchmark]
    public void PlayingFrame() => host.StepFrame();

    private static T Add<T>(SceneObject parent, string name)
        where T : Quarvel.Cinematics.Actions.Action, new()
        => new SceneObject(name, parent.Transform).AddComponent<T>();
}
