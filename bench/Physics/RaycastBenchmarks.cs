using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// Public ray casts between steps in the 32-car arena of <see cref="PhysicsStepBenchmarks"/>: rays across
/// the arena at bumper height (most meet a car, some only the far wall), each hit followed by the hit
/// body's point velocity and a force there, as a driver's sensors and a weapon would. Per ray; nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter '*RaycastBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Rays = 64;

    private Host host = null!;
    private Vector3[] origins = [];
    private Vector3[] directions = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        DerbyArena.Build(60f);
        DerbyArena.DriveInCirclesAndSettle(host, DerbyArena.CarRows(32));

        // A fan of rays from the west wall across the arena, and one from the south.
        origins = new Vector3[Rays];
        directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var angle = ((i / (float)(Rays - 1)) - 0.5f) * 1.2f;
            origins[i] = i % 2 == 0 ? new Vector3(-58f, 0.7f, 0f) : new Vector3(0f, 0.7f, -58f);
            directions[i] = i % 2 == 0 ? new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) : new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Rays)]
    public float RaycastAndPush()
    {
        var total = 0f;
        for (var i = 0; i < Rays; i++)
        {
            if (host.Physics.Raycast(origins[i], directions[i], out var hit, 150f) && hit.Rigidbody is { } body)
            {
                total += body.GetPointVelocity(hit.Point).X;
                body.AddForceAtPosition(directions[i] * 10f, hit.Point);
            }

            total += hit.Distance;
        }

        return total;
    }
}
