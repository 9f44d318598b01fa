using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Physics;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// One physics step (0.02 s) of a derby: cars of 10 colliders and 4 wheel colliders each, driving in
/// circles that cross, in a walled arena. The step must allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*PhysicsStepBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class PhysicsStepBenchmarks
{
    private Host host = null!;
    private WheelCollider[] wheels = [];

    [Params(4, 8, 16, 32)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(60f);
        wheels = DerbyArena.CarRows(Cars);
        // Get the cars moving and settled before measuring.
        DerbyArena.DriveInCirclesAndSettle(host, wheels);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        host.Physics.Step(0.02f);
        host.Physics.RaiseCallbacks();
    }

    /// <summary>The scene read again with nothing moved in it: what a query's sync costs on top of the step's.</summary>
    [Benchmark]
    public void SyncWithNothingMoved() => host.Physics.SyncTransforms();

    /// <summary>A step, then every wheel's pose as the cars' visuals ask for it each tick, then the frame's first query.</summary>
    [Benchmark]
    public float StepThenWheelPosesAndAQuery()
    {
        host.Physics.Step(0.02f);
        host.Physics.RaiseCallbacks();
        var sum = 0f;
        foreach (var wheel in wheels)
        {
            wheel.GetWorldPose(out var position, out var rotation);
            sum += position.Y + rotation.W;
        }

        // A query after the step reads the scene again (nothing but the bodies moved since).
        host.Physics.SyncTransforms();
        return sum;
    }
}
