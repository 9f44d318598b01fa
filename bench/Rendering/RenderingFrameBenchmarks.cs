/*
 * Measures one host frame over a scene of 100 cars, each with a particle system, a clip animation,
 * an animator and a marker. The set-up builds one clip and one controller that all the cars share,
 * then steps the host until the effects are steady. The benchmark only calls StepFrame, so the
 * scene carries over from one measured frame to the next.
 */
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Bench.Rendering;

/// <summary>
/// One frame of what the rendering stand-ins step each frame in a match: 100 looping particle effects
/// at their steady count, 100 clip animations and 100 animators cross-fading, and a camera placing
/// 100 markers on screen.
/// </summary>
[MemoryDiagnoser]
public class RenderingFrameBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        // The tag makes this the camera that Camera.Main returns; Marker uses that without a null
        // check, so the camera must exist before any frame runs.
        var cameraObject = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cameraObject.AddComponent<Camera>();

        var clip = new AnimationClip("Spin", 1f) { WrapMode = WrapMode.Loop };
        // Both curves drive a child called Wheel, so the name must match the child created under
        // each car below.
        clip.SetCurve("Wheel", "localEulerAngles.x", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        clip.SetCurve("Wheel", "localPosition.y", AnimationCurve.EaseInOut(0f, 0f, 1f, 0.1f));
        var controller = new AnimatorController("Bench")
        {
            Parameters = [new AnimatorParameter { Name = "Go", Type = AnimatorParameterType.Bool }],
            Layers =
            [
                new AnimatorControllerLayer
                {
                    // Each state leaves for the other by exit time, with no condition, so the
                    // animators keep cross-fading without input from the benchmark.
                    States =
                    [
                        new AnimatorState
                        {
                            Name = "A", Length = 0.5f, Loop = true, Clip = clip,
                            Transitions = [new AnimatorTransition { Destination = "B", HasExitTime = true, ExitTime = 0.5f, Duration = 0.1f }],
                        },
                        new AnimatorState
                        {
                            Name = "B", Length = 0.7f, Loop = true, Clip = clip,
                            Transitions = [new AnimatorTransition { Destination = "A", HasExitTime = true, ExitTime = 0.9f, Duration = 0.2f }],
                        },
                    ],
                },
            ],
        };

        for (var i = 0; i < 100; i++)
        {
            var car = new SceneObject("Car" + i);
            car.Transform.Position = new Vector3(i, 0f, 20f);
            new SceneObject("Wheel", car.Transform);
            var smoke = car.AddComponent<ParticleSystem>();
            // At 30 particles a second living 1 s, each car settles at about 30 alive, some 3,000
            // in the scene.
            smoke.EmissionRateOverTime = 30f;
            smoke.StartLifetime = 1f;
            smoke.GravityModifier = 0.1f;
            var animation = car.AddComponent<Animation>();
            animation.AddClip(clip);
            animation.Play("Spin");
            car.AddComponent<Animator>().Controller = controller;
            car.AddComponent<Marker>();
        }

        // Past the particles' lifetime: every effect holds its steady count and buffer.
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepOneFrame() => host.StepFrame();

    private sealed class Marker : Behaviour
    {
        public Vector3 Screen;

        /// <summary>
        /// The main camera is looked up anew for each marker, so a measured frame includes 100
        /// lookups as well as 100 projections.
        /// </summary>
        protected internal override void LateTick() => Screen = Camera.Main!.WorldToScreenPoint(Transform.Position);
    }
}
