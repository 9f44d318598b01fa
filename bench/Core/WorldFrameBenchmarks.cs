using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.World;

namespace Bench.Core;

/// <summary>
/// One frame of a running match's framework layer: the game mode's step (which reads its difficulty)
/// and eight players feeding input to their cars through the controller's frame step. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        UlvaneCore.Kickstart();
        var mission = SceneObject.CreateTemplate("Mission").AddComponent<Mission>();
        mission.Difficulty = Difficulty.High;
        MissionManager.Mission = mission;
        var modes = new SceneObject("GameModeManager").AddComponent<GameModeManager>();
        modes.SetGameMode(SceneObject.CreateTemplate("Mode").AddComponent<BenchGameMode>(), true);
        var car = new SceneObject("Car").AddComponent<BenchCar>();
        for (var i = 0; i < 8; i++)
        {
            var player = new SceneObject("Player").AddComponent<BenchPlayer>();
            player.Controllable = i == 0 ? car : new SceneObject("Car").AddComponent<BenchCar>();
        }

        host.StepFrames(2);

        // The measured frame must be the real one: the mode stepped and the input reached a car.
        if (modes.GetGameMode<BenchGameMode>() is not { Hard: > 0 } || car.Throttle != 1f)
        {
            throw new InvalidOperationException("The mode or the players were not stepped.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.StepFrame();

    /// <summary>A mode whose rules read the mission's difficulty every frame, as the game's modes do.</summary>
    public sealed class BenchGameMode : GameMode
    {
        public int Hard;

        public override void UpdateGameMode()
        {
            if (Difficulty == Difficulty.High)
            {
                Hard++;
            }
        }
    }

    public sealed class BenchCar : Controllable
    {
        public float Throttle;
    }

    /// <summary>A player that passes a steady throttle to its car.</summary>
    public sealed class BenchPlayer : Player
    {
        public override void UpdateInput()
        {
            if (Controllable is BenchCar car)
            {
                car.Throttle = 1f;
            }
        }
    }
}
