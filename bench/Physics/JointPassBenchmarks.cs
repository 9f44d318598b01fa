using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Physics.Simulation;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// The joint solver's share of one physics step of the door scene of <see cref="JointStepBenchmarks"/>
/// (six cars, two limited hinges and a lock each): the step's set-up, then in every substep the rows,
/// the warm start and both passes, from the same bodies and joints each time (put back first).
/// Must allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*JointPassBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class JointPassBenchmarks
{
    private Host host = null!;
    private PhysicsCore core = null!;
    private BodyState[] bodies = [];
    private JointState[] joints = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        JointStepBenchmarks.BuildDoorScene(host);
        core = host.Physics.Core;
        bodies = (BodyState[])core.Bodies.Clone();
        joints = (JointState[])core.Joints.Clone();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float StepOfJointPasses()
    {
        Array.Copy(bodies, core.Bodies, core.BodyCount);
        Array.Copy(joints, core.Joints, core.JointCount);
        var substeps = Math.Max(1, core.SubstepCount);
        var h = 0.02f / substeps;
        var softness = new Softness(2f * core.ContactHertz, 2f, h);
        JointSolver.Prepare(core, 1f);
        for (var step = 0; step < substeps; step++)
        {
            if (step == 0)
            {
                JointSolver.PrepareRows(core, stepStart: true);
            }

            JointSolver.WarmStart(core);
            JointSolver.Solve(core, h, softness, useBias: true, core.JointIterations);
            JointSolver.PrepareRows(core, stepStart: false);
            JointSolver.Solve(core, h, softness, useBias: false, core.JointIterations);
        }

        JointSolver.Finish(core, h);
        core.BrokenJoints.Clear();
        return core.Bodies[1].AngularVelocity.Y;
    }
}
