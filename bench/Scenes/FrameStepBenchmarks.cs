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
        Follower? follower = null;
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("Object" + i);
            obj.AddComponent<Spinner>();
            follower = obj.AddComponent<Follower>();
            obj.AddComponent<Mover>();
        }

        // Past the first frames, so every behaviour is in its steady state.
        host.StepFrames(10);

        // The frame's cost is all three kinds of step: a follower that saw no move means one of them did not run.
        if (!(follower!.Total > 0f))
        {
            throw new InvalidOperationException("The followers saw no move in the first frames.");
        }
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

        public float Total => total;

        protected internal override void LateTick() => total += Transform.Position.X;
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void PhysicsTick() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);
    }
}
