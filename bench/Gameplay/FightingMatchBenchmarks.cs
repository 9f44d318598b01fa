using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Quarvel.GameModes;

namespace Bench.Gameplay;

/// <summary>
/// A frame of a real fight: the shipped DERBY_001 in its arena with five computer drivers, seeded, from 2 s
/// after GO on: the drivers hunt and ram each other and the player's car (left unsteered), so hits dent
/// cars, throw sparks, smoke, break parts, play crash sounds and wreck cars. Every iteration is a fresh
/// match of the same seed, so every run measures the same 1,000 frames. This is the figure of a match
/// frame; <see cref="DerbyMatchBenchmarks"/> keeps the cost of the rules alone.
/// </summary>
[MemoryDiagnoser]
public class FightingMatchBenchmarks
{
    /// <summary>The seed of the measured match.</summary>
    public const int Seed = 1;

    /// <summary>Frames measured per match.</summary>
    public const int Frames = 1000;

    private const int Opponents = 5;

    // Two seconds after GO: the cars are under way and the first crashes are near.
    private const int FramesAfterGo = 100;

    private Host? host;

    /// <summary>A host playing the fight of <paramref name="seed"/>, 2 s after GO, and its mode.</summary>
    public static (Host Host, DestructionDerbyGameMode Mode) OpenFight(int seed)
    {
        var (host, mode) = BenchScene.OpenDerby(Opponents, seed);
        host.StepUntil(() => mode.IsCountdownFinished, 600, "GO");
        host.StepFrames(FramesAfterGo);
        return (host, mode);
    }

    /// <summary>Counts, from now on, the damaging hits (1 point or more) that the match's cars take.</summary>
    public static StrongBox<int> CountHits(DestructionDerbyGameMode mode)
    {
        var hits = new StrongBox<int>();
        foreach (var car in mode.SpawnedCars)
        {
            if (car.VehicleDamage is { } damage)
            {
                damage.OnDamaged += info => hits.Value += info.Damage >= 1f ? 1 : 0;
            }
        }

        return hits;
    }

    [IterationSetup]
    public void StartMatch()
    {
        host?.Dispose();
        (host, _) = OpenFight(Seed);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(Frames, unrollFactor: 1)]
    public long MatchFrame()
    {
        host!.StepFrame();
        return host.FrameCount;
    }
}
