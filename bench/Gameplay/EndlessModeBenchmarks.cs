using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Preferences;
using Quarvel.GameModes;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;

namespace Bench.Gameplay;

/// <summary>
/// The shipped endless arena during its first wave, after the spawn cutscene, with the three opponents of the
/// wave parked so the wave lasts as long as the benchmark: the mode's per-frame rules alone, and a whole frame
/// (one 0.02 s physics step, the cars and the HUD included). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class EndlessModeBenchmarks
{
    private Host host = null!;
    private EndlessGameMode mode = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenMission([BenchScene.Scene("EndlessArena")], static () =>
        {
            Prefs.SetInt(EndlessGameMode.PpKeyTutorialCompleted, 1);
            return BenchScene.Load<DerbyMission>("Assets/Gameplay/Missions/ENDLESS_001");
        });
        host.StepUntil(() => Mode() is { IsStarted: true, IsCutsceneModeEnabled: false } m && m.SpawnedAi.Count == 3, 600, "the first wave's fight");
        mode = Mode()!;
        mode.SetAiEnabled(false);
        host.StepFrames(100);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The endless mode's per-frame rules during a wave.</summary>
    [Benchmark]
    public int WaveRules()
    {
        mode.UpdateGameMode();
        return mode.SpawnedAi.Count;
    }

    /// <summary>A whole frame of the arena during a wave.</summary>
    [Benchmark]
    public long WaveFrame()
    {
        host.StepFrame();
        return host.FrameCount;
    }

    private static EndlessGameMode? Mode() => Manager<GameModeManager>.Instance?.GetGameMode<EndlessGameMode>();
}
