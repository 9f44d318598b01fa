using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Menus;

namespace Bench.GameUi;

/// <summary>
/// The match menus of the shipped derby arena: the results menu shown after the match ended, and the pause
/// menu opened during the match (the game paused behind it). A frame of each may not allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class MatchMenuBenchmarks
{
    private Host host = null!;

    [GlobalSetup(Target = nameof(ResultsFrame))]
    public void SetupResults()
    {
        var mode = Boot();
        mode.Finish();
        host.StepUntil(() => Menus().ActiveMenu is EndPositionMenu or GameOverMenu, 1200, "the results menu");
        host.StepFrames(120);
    }

    [GlobalSetup(Target = nameof(PauseFrame))]
    public void SetupPause()
    {
        Boot();
        // Opened by its type: the shipped menu manager does not name its pause menu yet.
        if (Menus().ActivateMenu<QvPauseMenu>() is null || !UlvaneCore.IsPaused)
        {
            throw new InvalidOperationException("The pause menu did not open.");
        }

        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame of the after-match results menu.</summary>
    [Benchmark]
    public void ResultsFrame() => host.StepFrame();

    /// <summary>A frame of the pause menu over the paused match.</summary>
    [Benchmark]
    public void PauseFrame() => host.StepFrame();

    private static MenuManager Menus() => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    private DerbyGameMode Boot()
    {
        host = BenchScene.OpenMission([BenchScene.Scene("DerbyArena"), BenchScene.Scene("LoadingScreen"), BenchScene.Scene("MainMenu")], static () => BenchScene.ShippedDerby(2));
        var mode = Manager<GameModeManager>.Instance!.GetGameMode<DerbyGameMode>() ?? throw new InvalidOperationException("No derby runs.");
        host.StepUntil(() => mode.IsCountdownFinished, 600, "GO");
        host.StepFrames(20);
        return mode;
    }
}
