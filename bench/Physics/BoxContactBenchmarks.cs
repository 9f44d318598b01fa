using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Physics.Simulation;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// The box-box narrow phase on the pairs a step meets in the 32-car arena of <see cref="PhysicsStepBenchmarks"/>:
/// every two boxes of different bodies within 20 cm of each other once the cars drive (touching, speculative
/// and separated ones), all of them in one call; nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter '*BoxContactBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class BoxContactBenchmarks
{
    private Host host = null!;
    private ShapeState[] first = [];
    private ShapeState[] second = [];
    private ContactSet set;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(60f);
        DerbyArena.DriveInCirclesAndSettle(host, DerbyArena.CarRows(32));
        var core = host.Physics.Core;
        var a = new List<ShapeState>();
        var b = new List<ShapeState>();
        for (var i = 0; i < core.ShapeCount; i++)
        {
            for (var j = i + 1; j < core.ShapeCount; j++)
            {
                ref var si = ref core.Shapes[i];
                ref var sj = ref core.Shapes[j];
                if (si.InUse && sj.InUse && si.Kind == ShapeKind.Box && sj.Kind == ShapeKind.Box && si.Body != sj.Body
                    && si.Bounds.Expanded(0.2f).Overlaps(sj.Bounds))
                {
                    a.Add(si);
                    b.Add(sj);
                }
            }
        }

        first = a.ToArray();
        second = b.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int AllPairs()
    {
        var points = 0;
        for (var i = 0; i < first.Length; i++)
        {
            Collide.Shapes(first[i], second[i], 0.05f, ref set);
            points += set.Count;
        }

        return points;
    }
}
