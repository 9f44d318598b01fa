using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Bench.Gameplay;

/// <summary>
/// A running destruction derby in the shipped derby arena, five bots and the player's car after GO: the
/// mode's per-frame rules (props, player HUD values, respawns, contact timers) alone, and a whole frame of
/// the match (one physics step, drivers and cars included). The mode's rules may not allocate.
/// </summary>
[MemoryDiagnoser]
public class DerbyMatchBenchmarks
{
    private Host host = null!;
    private DestructionDerbyGameMode mode = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions
        {
            FrameDelta = 0.02f,
            ContentRoot = ShippedScenes.SourceContentRoot(),
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = [new DocumentSceneSource("DerbyArena", "Scenes/DerbyArena")],
        });
        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase") ?? throw new InvalidOperationException("No mission database.");
        var mission = (DerbyMission)database.Missions.First(m => m.ID == "DERBY_001");
        mission.Opponents = 5;
        MissionManager.SetMission(mission, true);
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        mode = Manager<GameModeManager>.Instance!.GetGameMode<DestructionDerbyGameMode>() ?? throw new InvalidOperationException("No derby runs.");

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

    [Benchmark]
    public long MatchFrame()
    {
        host.StepFrame();
        return host.FrameCount;
    }
}
