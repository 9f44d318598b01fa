using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Physics;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// One physics step (0.02 s) of a derby: cars of 10 colliders and 4 wheel colliders each, driving in
/// circles that cross, in a walled arena. Every iteration of the step benchmarks is a fresh arena, set
/// up and settled outside the measured time, so every iteration measures the same <see cref="Steps"/>
/// steps, 20 s of driving from 4 s after the start. One arena stepped through the whole run
/// would measure whatever it had drifted into by then (at 8 cars, a step cost about a third more after
/// some minutes of driving than in its first seconds). The step must allocate nothing once the world has
/// grown its buffers; a fresh arena grows the broad phase's buffer of level leaves within the measured
/// steps, once (2 KB at 4 cars to 14 KB at 32), which shows as a few bytes an operation.
/// Run: cd bench &amp;&amp; dotnet run -c Release -- --filter '*PhysicsStepBenchmarks*' --job short --inProcess
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class PhysicsStepBenchmarks
{
    /// <summary>Steps measured in each arena: 20 s of driving after the settling steps.</summary>
    public const int Steps = 1000;

    private Host? host;
    private WheelCollider[] wheels = [];

    [Params(4, 8, 16, 32)]
    public int Cars { get; set; }

    [IterationSetup(Targets = [nameof(Step), nameof(StepThenWheelPosesAndAQuery)])]
    public void OpenArena()
    {
        host?.Dispose();
        Open();
    }

    /// <summary>The sync moves nothing, so one arena serves its whole run.</summary>
    [GlobalSetup(Target = nameof(SyncWithNothingMoved))]
    public void Open()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(60f);
        wheels = DerbyArena.CarRows(Cars);
        // Get the cars moving and settled before measuring.
        DerbyArena.DriveInCirclesAndSettle(host, wheels);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    [InvocationCount(Steps, unrollFactor: 1)]
    public void Step()
    {
        host!.Physics.Step(0.02f);
        host.Physics.RaiseCallbacks();
    }

    /// <summary>The scene read again with nothing moved in it: what a query's sync costs on top of the step's.</summary>
    [Benchmark]
    public void SyncWithNothingMoved() => host!.Physics.SyncTransforms();

    /// <summary>A step, then every wheel's pose as the cars' visuals ask for it each tick, then the frame's first query.</summary>
    [Benchmark]
    [InvocationCount(Steps, unrollFactor: 1)]
    public float StepThenWheelPosesAndAQuery()
    {
        host!.Physics.Step(0.02f);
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
