using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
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
        var list = new List<WheelCollider>();
        for (var i = 0; i < Cars; i++)
        {
            // Rows of cars facing in turn towards the middle, so they meet.
            var x = ((i % 8) - 3.5f) * 6f;
            var z = ((i / 8) - 1.5f) * 10f;
            var heading = (i % 2 == 0) ? 0f : 180f;
            list.AddRange(DerbyArena.Car(new Vector3(x, 0.05f, z), Quaternion.Euler(0f, heading + (i * 7f), 0f)));
        }

        wheels = [.. list];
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
