using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// One physics step (0.02 s) where the contacts carry the load: six cars driving in circles through a
/// heap of loose crates in a small walled arena, so crates rest on crates, on the floor and against the
/// cars and walls. The step must allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*ContactStepBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class ContactStepBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(25f);
        var list = new List<WheelCollider>();
        for (var i = 0; i < 6; i++)
        {
            var position = new Vector3(((i % 3) - 1f) * 12f, 0.05f, ((i / 3) - 0.5f) * 20f);
            list.AddRange(DerbyArena.Car(position, Quaternion.Euler(0f, (i % 2 == 0 ? 0f : 180f) + (i * 11f), 0f)));
        }

        // Two layers of crates, a little apart, in the cars' way.
        for (var layer = 0; layer < 2; layer++)
        {
            for (var x = 0; x < 6; x++)
            {
                for (var z = 0; z < 6; z++)
                {
                    var crate = new SceneObject("Crate");
                    crate.Transform.Position = new Vector3((x - 2.5f) * 1.1f, 0.4f + (layer * 0.82f), (z - 2.5f) * 1.1f);
                    crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                    crate.AddComponent<Rigidbody>().Mass = 40f;
                }
            }
        }

        DerbyArena.DriveInCirclesAndSettle(host, [.. list]);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        host.Physics.Step(0.02f);
        host.Physics.RaiseCallbacks();
    }
}
