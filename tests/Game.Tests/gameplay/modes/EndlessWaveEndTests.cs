using Game.Tests.GameUi;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cars.DerbyCar.Components;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The end of an endless wave met by the end of the run. The shipped first wave is played with the drivers
/// on, its opponents one crash from a wreck, to its last wreck; at a moment around it the player's car loses
/// both rear wheels or is wrecked. The player taps every way on as soon as a tap at its centre reaches it.
/// Whichever comes first ends the wave and the other yields: a wave won stands (the car is out of the fight
/// until the next wave, which gives its wheels back), a run lost takes no win after it, a retire after the win
/// ends the run behind the wave's result. Every row ends in the next wave's fight or, through the game-over
/// menu's restart, in the arena loaded again, with no error in the log.
/// </summary>
public sealed class EndlessWaveEndTests : EndlessModeTestBase
{
    // The fight's last wreck comes within this many frames of its start (0.02 s each).
    private const int FightFrameLimit = 3000;

    // From the moment on to the end of the row: the wave's end, its menus, the cutscenes, a restart.
    private const int FollowFrameLimit = 1500;

    // Seconds the player looks at the game-over menu before tapping restart.
    private const float ReadingTime = 6f;

    // The opponents spawned so far (a line each) when the player's car met its end.
    private int opponentsAtTheEnd;

    public enum Ending
    {
        RearWheelsGone,
        Wrecked,
    }

    public enum Phase
    {
        Fight,
        SlowMotion,
        WaveResult,
        AdHidesTheInterface,
        BonusRoll,
        CutsceneBetweenWaves,
        NextWavesCutscene,
    }

    public enum Outcome
    {
        NextWave,
        GameOver,
    }

    public static TheoryData<int, Ending, Phase, Outcome> Moments => new()
    {
        // frames from the last wreck, what ends, where the wave's end is then, how the row ends
        { -25, Ending.RearWheelsGone, Phase.Fight, Outcome.GameOver },
        { -25, Ending.Wrecked, Phase.Fight, Outcome.GameOver },
        { -1, Ending.RearWheelsGone, Phase.Fight, Outcome.GameOver },
        { 0, Ending.RearWheelsGone, Phase.SlowMotion, Outcome.NextWave },
        { 0, Ending.Wrecked, Phase.SlowMotion, Outcome.GameOver },
        { 60, Ending.RearWheelsGone, Phase.SlowMotion, Outcome.NextWave },
        { 145, Ending.RearWheelsGone, Phase.AdHidesTheInterface, Outcome.NextWave },
        { 145, Ending.Wrecked, Phase.AdHidesTheInterface, Outcome.GameOver },
        { 200, Ending.RearWheelsGone, Phase.BonusRoll, Outcome.NextWave },
        { 200, Ending.Wrecked, Phase.BonusRoll, Outcome.GameOver },
        { 340, Ending.RearWheelsGone, Phase.CutsceneBetweenWaves, Outcome.NextWave },
        { 340, Ending.Wrecked, Phase.CutsceneBetweenWaves, Outcome.GameOver },
        { 450, Ending.RearWheelsGone, Phase.NextWavesCutscene, Outcome.GameOver },
    };

    // A restart from the game-over menu goes through the loading scene.
    protected override IReadOnlyList<SceneSource> CreateScenes() => [CreateArenaScene(), new DocumentSceneSource("LoadingScreen", "Scenes/LoadingScreen")];

    [Theory]
    [MemberData(nameof(Moments))]
    public void WhatComesFirstEndsTheWaveAndEveryMenuAfterItLeadsOn(int frames, Ending ending, Phase phase, Outcome outcome)
    {
        var row = $"{ending} {frames} frames from the last wreck";
        var mode = BootIntoHastenedFight();
        var lastWreck = PlayToLastWreck(mode);
        if (frames < 0)
        {
            // The moment comes before the last wreck: the fight is played again as it was, up to the moment.
            StartNewHost();
            mode = BootIntoHastenedFight();
            Current.StepFrames(lastWreck + frames);
            Assert.True(mode.RemainingCars.Count == 2, $"{row}: the play again has {mode.RemainingCars.Count - 1} opponents left");
        }

        var opened = new List<string>();
        Menus.OnMenuActivationPending += menu => opened.Add(menu.GetType().Name);
        var moment = Time.FrameCount + Math.Max(frames, 0);
        var ended = false;
        var done = false;
        for (var f = 0; f < FollowFrameLimit && !done; f++)
        {
            if (!ended && Time.FrameCount >= moment)
            {
                End(mode, ending, phase, row);
                ended = true;
            }

            done = TakeTheWayOn(mode, outcome, row);
        }

        Assert.True(done, $"{row}: no way on after {FollowFrameLimit} frames; menus: [{Stack()}]");
        Assert.Empty(Current.Log.AtLeast(LogLevel.Error));
        Assert.Single(opened, nameof(EndlessWaveResultMenu));
        Assert.Equal(outcome == Outcome.GameOver ? 1 : 0, opened.Count(name => name == nameof(EndlessGameOverMenu)));
        Assert.Equal(outcome == Outcome.GameOver && ending == Ending.RearWheelsGone ? 1 : 0, opened.Count(name => name == nameof(GameOverCauseMenu)));
        if (outcome == Outcome.NextWave)
        {
            Assert.Equal(GameOverCause.None, mode.GameOverCause);
            Assert.All(mode.PlayerCar!.WheelData, wheel => Assert.False(wheel.IsBroken));
        }
    }

    // The first wave's fight, its opponents one crash from a wreck: no armour and a point of health each.
    private EndlessGameMode BootIntoHastenedFight()
    {
        var mode = BootIntoFight();
        foreach (var ai in mode.SpawnedAi)
        {
            var damage = (DerbyCarDamage)((Vehicle)ai.Car!).VehicleDamage!;
            damage.Armor = 0f;
            damage.Health = 1f;
        }

        return mode;
    }

    // Steps until one car, the player's, is left, and returns the frames of the fight played.
    private int PlayToLastWreck(EndlessGameMode mode)
    {
        var played = Current.StepUntil(() => mode.RemainingCars.Count == 1 || mode.HasFinished, FightFrameLimit, "the wave's last wreck");
        Assert.False(mode.HasFinished, "The player's car was wrecked before the wave's last wreck.");
        return played;
    }

    // The player's car loses both rear wheels (their parts broken, as hits break them) or is wrecked, where the row says.
    private void End(EndlessGameMode mode, Ending ending, Phase phase, string row)
    {
        Assert.True(phase == PhaseOf(mode), $"{row}: the wave's end is at {PhaseOf(mode)}, not {phase}");
        opponentsAtTheEnd = LogLines("Difficulty of ").Length;
        var car = mode.PlayerCar!;
        if (ending == Ending.Wrecked)
        {
            Damage(car).Break();
            return;
        }

        foreach (var index in new[] { 2, 3 })
        {
            car.WheelData[index].Collider!.SceneObject.GetComponent<WheelPart>()!.SetHealth(0f);
        }

        Assert.True(car.WheelData[2].IsBroken && car.WheelData[3].IsBroken, row);
    }

    private Phase PhaseOf(EndlessGameMode mode)
    {
        if (mode.IsCutsceneModeEnabled)
        {
            return ReferenceEquals(mode.ActiveCutscene, mode.OpponentDestroyedCutscene) ? Phase.CutsceneBetweenWaves : Phase.NextWavesCutscene;
        }

        if (Menus.ActiveMenu is EndlessWaveResultMenu result)
        {
            return !Gui.IsGuiEnabled ? Phase.AdHidesTheInterface : result.ButtonNext!.SceneObject.ActiveSelf ? Phase.WaveResult : Phase.BonusRoll;
        }

        return mode.RemainingCars.Count > 1 ? Phase.Fight : Phase.SlowMotion;
    }

    // One frame of the player: a way on that a tap at its centre reaches is tapped, else a frame passes. True
    // once the row has ended: in the next wave's fight, or in the arena loaded again by the game over's restart.
    private bool TakeTheWayOn(EndlessGameMode mode, Outcome outcome, string row)
    {
        switch (Menus.ActiveMenu)
        {
            case EndlessWaveResultMenu result when Reaches(result.ButtonNext):
                TapWorld(result.ButtonNext!);
                return false;
            case FrameworkMessageBox notice when NoticeButton(notice) is { } ok && Driver.FindTapProblem(ok, out _) is null:
                Driver.Tap(ok);
                return false;
            case EndlessGameOverMenu gameOver when Reaches(gameOver.ButtonRestart):
                Assert.True(outcome == Outcome.GameOver, $"{row}: the run ended");

                // No cutscene goes on behind the game over, and the player reads it a while: the run stays
                // over behind it, nothing is spawned and nothing comes over it.
                Assert.False(mode.ActiveCutscene?.IsPlaying ?? false, row);
                Assert.DoesNotContain(Menus.MenuStack, menu => menu is CutsceneControlMenu);
                Assert.Equal(UlvaneCore.Instance!.DefaultScreenSleepTimeout, Screen.SleepTimeout);
                Current.StepSeconds(ReadingTime);
                Assert.True(ReferenceEquals(gameOver, Menus.ActiveMenu) && Reaches(gameOver.ButtonRestart), $"{row}: the game over gave way to [{Stack()}]");
                Assert.True(opponentsAtTheEnd == LogLines("Difficulty of ").Length, $"{row}: opponents were spawned after the run's end");
                TapWorld(gameOver.ButtonRestart!);
                Current.StepUntil(() => Manager<GameModeManager>.Instance?.GetGameMode<EndlessGameMode>() is { IsStarted: true } again && !ReferenceEquals(again, mode), 900, "the arena again");
                return true;
        }

        Current.StepFrame();
        var isNextWavesFight = mode.CurrentWave == 2 && !mode.HasFinished && !mode.IsCutsceneModeEnabled && mode.SpawnedAi.Count == 3;
        Assert.False(isNextWavesFight && outcome != Outcome.NextWave, $"{row}: the run went on to the next wave");
        return isNextWavesFight;
    }

    // A notice's own button, or its content's (a level-up reward's box brings its own).
    private static Platform.UI.Button? NoticeButton(FrameworkMessageBox notice) =>
        notice.Buttons.Count > 0 ? notice.Buttons[0] : notice.SceneObject.GetComponentsInChildren<Platform.UI.Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy);

    private bool Reaches(GuiComponent? element) =>
        element.IsAlive() && element!.SceneObject.ActiveInHierarchy && ScreenFit.OffScreen(element) is null && ScreenFit.Unreachable(element, Driver) is null;

    private static string Stack() => string.Join(", ", Menus.MenuStack.Select(m => m.GetType().Name + (m.SceneObject.ActiveInHierarchy ? " (shown)" : " (hidden)")));
}
