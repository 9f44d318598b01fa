using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;

namespace Bench.Gameplay;

/// <summary>
/// The checkpoint race on the shipped race track, four bots driving a race of 1000 laps after GO: the mode's
/// physics-step work (lap times, then each car's checkpoint progress and the positions) alone, and a whole
/// frame (one 0.02 s physics step with the drivers, cars and HUD). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class RaceModeBenchmarks
{
    private Host host = null!;
    private DerbyRaceGameMode mode = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenMission([BenchScene.Scene("RaceTrack")], Race);
        mode = Manager<GameModeManager>.Instance?.GetGameMode<DerbyRaceGameMode>() ?? throw new InvalidOperationException("No race runs.");
        host.StepUntil(() => mode.IsCountdownFinished, 600, "GO");
        host.StepFrames(200);
    }

    private static DerbyMission Race()
    {
        var mission = SceneObject.CreateTemplate("BenchRace").AddComponent<DerbyMission>();
        mission.ID = "BENCH_RACE";
        mission.LevelName = "RaceTrack";
        mission.GameMode = Resources.Load<GameMode>("Assets/GameModes/DerbyRace");
        mission.Laps = 1000;
        mission.Opponents = 4;
        mission.AIDifficulty = 0.5f;
        mission.RewardMoneyPerRank = [1200, 700, 400];
        mission.XPRewardPerRank = [700, 400, 200];
        return mission;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The race's physics-step work: lap times, checkpoint progress and positions.</summary>
    [Benchmark]
    public int RaceStep()
    {
        mode.UpdateLapTimes();
        mode.UpdateCheckpointProgress();
        return mode.RaceInfos.Count;
    }

    /// <summary>A whole frame of the race.</summary>
    [Benchmark]
    public long RaceFrame()
    {
        host.StepFrame();
        return host.FrameCount;
    }
}
