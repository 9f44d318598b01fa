using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Bench.Scenes;

/// <summary>The cost of one frame of a scene of 1,000 objects with three stepped behaviours each.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("Object" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Follower>();
            obj.AddComponent<Mover>();
        }

        // Past the first frames, so every behaviour is in its steady state.
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepOneFrame() => host.StepFrame();

    private sealed class Spinner : Behaviour
    {
        protected internal override void Tick() => Transform.Rotate(Vector3.Up, 1f);
    }

    private sealed class Follower : Behaviour
    {
        private float total;

        protected internal override void LateTick() => total += Transform.Position.X;
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void PhysicsTick() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);
    }
}
