using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Physics.Simulation;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// The wheel solver's share of one physics step of six driving cars: its step set-up, then in every
/// substep the spin, suspension and tyre passes and the tyres' relax pass, from the same bodies and
/// wheels each time (put back first, a copy of a few kilobytes). Must allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*WheelPassBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class WheelPassBenchmarks
{
    private Host host = null!;
    private PhysicsCore core = null!;
    private BodyState[] bodies = [];
    private WheelState[] wheels = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(60f);
        DerbyArena.DriveInCirclesAndSettle(host, DerbyArena.CarRows(6));
        core = host.Physics.Core;
        bodies = (BodyState[])core.Bodies.Clone();
        wheels = (WheelState[])core.Wheels.Clone();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float StepOfWheelPasses()
    {
        Array.Copy(bodies, core.Bodies, core.BodyCount);
        Array.Copy(wheels, core.Wheels, core.WheelCount);
        var substeps = Math.Max(1, core.SubstepCount);
        var h = 0.02f / substeps;
        WheelSolver.Prepare(core, h);
        for (var step = 0; step < substeps; step++)
        {
            WheelSolver.IntegrateSpin(core);
            WheelSolver.Solve(core, h, first: step == 0);
            WheelSolver.SolveFriction(core, h, first: false);
        }

        return core.Wheels[0].AngularVelocity;
    }
}
