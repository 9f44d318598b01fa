using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Quarvel.GameModes;

namespace Bench.Gameplay;

/// <summary>
/// The destruction derby's per-frame rules (props, player HUD values, respawns, contact timers) alone, in the
/// shipped arena with five bots and the player's car after GO: the cost of the rules without the cars, the
/// drivers and the physics, which <see cref="FightingMatchBenchmarks"/> measures in a whole frame. The rules
/// may not allocate.
/// </summary>
[MemoryDiagnoser]
public class DerbyMatchBenchmarks
{
    private Host host = null!;
    private DestructionDerbyGameMode mode = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, mode) = BenchScene.OpenDerby(opponents: 5);

        // Past GO, with every car on its wheels; the bots stay parked so the match runs as long as the benchmark.
        host.StepFrames(200);
        foreach (var driver in mode.AiCars)
        {
            driver.Enabled = false;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int ModeRules()
    {
        mode.UpdateGameMode();
        return mode.RemainingCars.Count;
    }
}
