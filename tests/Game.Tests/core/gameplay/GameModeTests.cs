/*
 * Follows game modes through their life under the game-mode manager: copied from a template,
 * woken, started, stepped each frame, finished and torn down or replaced. Boot makes a scene with
 * the manager, and Template makes an inactive original to hand to it. The recording mode logs its
 * steps to a shared list, so most tests compare that log, the modes announced as started and the
 * warnings. The manager works on its own copy, so tests fetch the running mode from it and not
 * from the template.
 */
using Game.Tests.Core.Gameplay.Fixtures;
using Game.Tests.Core.World;
using Game.Tests.Core.World.Fixtures;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay;

public sealed class GameModeTests : WorldTestBase
{
    private readonly List<GameMode> started = [];

    /// <summary>
    /// Subscribed before any test boots the manager, so no start can be missed.
    /// </summary>
    public GameModeTests() => GameModeManager.OnGameModeStarted += started.Add;

    /// <summary>
    /// Without the world manager there are no players, which the finishing code has to cope with.
    /// </summary>
    private GameModeManager Boot(bool withWorld = true)
    {
        Host.AddScene("Level", _ =>
        {
            var managers = new SceneObject("Managers");
            Place<GameModeManager>(managers);
            if (withWorld)
            {
                Place<WorldManager>(managers);
            }
        });
        Host.LoadFirstScene();
        return Manager<GameModeManager>.Instance ?? throw new InvalidOperationException("No game-mode manager.");
    }

    private static T Template<T>(string label, int spawnPoints = 0)
        where T : GameMode, new()
    {
        var template = SceneObject.CreateTemplate(label);
        var mode = template.AddComponent<T>();
        // The points are children of the template, so they are copied along with it. They are
        // numbered from 1, and a count of 0 gives an empty array.
        mode.SpawnPoints = Enumerable.Range(1, spawnPoints)
            .Select(i => new SceneObject("Spawn" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), template.Transform).Transform)
            .ToArray();
        // Only the recording mode has a label; other kinds are made without one.
        if (mode is RecordingGameMode recording)
        {
            recording.Label = label;
        }

        return mode;
    }

    [Fact]
    public void SettingAModeWithoutStartWakesItUnderTheManagerWithAnIdleTimer()
    {
        var manager = Boot();

        manager.SetGameMode(Template<RecordingGameMode>("Arena"), autoStart: false);

        var mode = manager.GameMode;
        Assert.NotNull(mode);
        Assert.Same(manager.Transform, mode.Transform.Parent);
        // Only the wake step may have run, as automatic starting is off.
        Assert.Equal(["Arena.Awake"], GameplayCalls.Log.Calls);
        Assert.NotNull(mode.MainTimer);
        Assert.False(mode.MainTimer.Enabled);
        // The timer is already registered with the core although it is not enabled yet.
        Assert.Contains(mode.MainTimer, UlvaneCore.Instance!.Components);
        Assert.False(mode.HasStarted);
        Assert.Empty(started);
    }

    [Fact]
    public void AModeIsStartedOnceHoweverOftenItIsAsked()
    {
        var manager = Boot();
        manager.SetGameMode(Template<RecordingGameMode>("Arena"), autoStart: false);

        manager.StartGameMode();
        manager.StartGameMode();

        var mode = manager.GameMode!;
        Assert.True(mode.HasStarted);
        Assert.True(mode.Enabled);
        Assert.Equal(["Arena.Awake", "Arena.Start"], GameplayCalls.Log.Calls);
        // The second request must neither run the start step again nor announce the mode again.
        Assert.Equal([mode], started);
    }

    [Fact]
    public void AStartedModeIsSteppedEveryFrameAndFinishesOnce()
    {
        var manager = Boot();
        var template = Template<RecordingGameMode>("Arena");
        // Set on the template before it is handed over, so that the copy carries the value.
        template.FinishAfterTicks = 3;

        // Assigning the property also starts the mode, unlike SetGameMode with automatic starting
        // off.
        manager.GameMode = template;
        Host.StepFrames(6);

        var mode = (RecordingGameMode)manager.GameMode!;
        // The mode finished at tick 3 yet counts all 6 frames: finishing does not stop the
        // updates.
        Assert.Equal(6, mode.Ticks);
        Assert.True(mode.HasFinished);
        Assert.Equal(["Arena.Awake", "Arena.Start", "Arena.Finish"], GameplayCalls.Log.Calls);
        mode.Finish();
        Assert.Single(GameplayCalls.Log.Where("Arena.Finish"));
    }

    [Fact]
    public void StartingWithNoModeDoesNothing()
    {
        var manager = Boot();

        manager.StartGameMode();

        Assert.Null(manager.GameMode);
        Assert.Empty(started);
    }

    [Fact]
    public void SpawnPointsAreClaimedInOrderUntilNoneIsLeft()
    {
        var manager = Boot();
        manager.SetGameMode(Template<RecordingGameMode>("Arena", spawnPoints: 3), autoStart: false);
        var mode = manager.GameMode!;

        // Five claims on three points: a claimed point is not given out again, and the two left
        // over get null, written here as "-".
        var claims = Enumerable.Range(0, 5).Select(_ => mode.GetAndClaimFreeSpawnPoint()).ToArray();

        Assert.Equal(["Spawn1", "Spawn2", "Spawn3", "-", "-"], claims.Select(c => c?.SceneObject.Name ?? "-"));
        // The points belong to the running copy, not to the template.
        Assert.All(claims.Take(3), c => Assert.Same(mode.Transform, c!.Parent));
    }

    [Fact]
    public void AModeWithoutSpawnPointsGivesNone()
    {
        var manager = Boot();
        manager.SetGameMode(Template<RecordingGameMode>("Arena"), autoStart: false);

        Assert.Null(manager.GameMode!.GetAndClaimFreeSpawnPoint());
    }

    [Fact]
    public void FinishingStopsAndResetsTheMainPlayersInputOnce()
    {
        var manager = Boot();
        var world = Manager<WorldManager>.Instance!;
        // The player added first is the main one; the second must be left alone by the finish.
        var main = world.AddPlayer<TestPlayer>();
        var other = world.AddPlayer<TestPlayer>();
        manager.GameMode = Template<RecordingGameMode>("Arena");

        manager.GameMode!.Finish();
        // Input is switched back on between the two finishes. That it is still on afterwards, with
        // one reset counted, shows the second call did nothing.
        main.ProcessInput = true;
        manager.GameMode.Finish();

        Assert.True(manager.GameMode.HasFinished);
        Assert.True(main.ProcessInput);
        Assert.Equal(1, main.InputResets);
        Assert.True(other.ProcessInput);
        Assert.Equal(0, other.InputResets);
    }

    [Fact]
    public void FinishingWithoutAWorldManagerOnlyMarksTheModeFinished()
    {
        var manager = Boot(withWorld: false);
        manager.GameMode = Template<RecordingGameMode>("Arena");

        manager.GameMode!.Finish();

        Assert.True(manager.GameMode.HasFinished);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TearingTheModeDownTellsItsListenersUnlessTheAppIsShuttingDown(bool shuttingDown, int expected)
    {
        var manager = Boot();
        manager.GameMode = Template<RecordingGameMode>("Arena");
        var mode = manager.GameMode!;
        var destroyed = 0;
        // The count is 1 in normal running and 0 during shutdown, when listeners must not be told.
        mode.OnDestroyed += () => destroyed++;

        UlvaneCore.IsShuttingDown = shuttingDown;
        EngineObject.Destroy(mode.SceneObject);
        // Destruction completes at the end of the frame, so the outcome can be read only after
        // this step.
        Host.StepFrame();

        Assert.Equal(expected, destroyed);
        Assert.Null(manager.GameMode);
    }

    [Fact]
    public void GetGameModeGivesTheModeOnlyAsItsOwnKind()
    {
        var manager = Boot();
        Assert.Null(manager.GetGameMode<RecordingGameMode>());

        manager.GameMode = Template<RecordingGameMode>("Arena");

        Assert.Same(manager.GameMode, manager.GetGameMode<RecordingGameMode>());
        // The base type matches any mode, while a type the mode is not gives null instead of a
        // cast error.
        Assert.Same(manager.GameMode, manager.GetGameMode<GameMode>());
        Assert.Null(manager.GetGameMode<OtherGameMode>());
    }

    [Fact]
    public void ANewModeEndsAndRemovesTheRunningOneWithoutItsMatchEnd()
    {
        var manager = Boot();
        manager.GameMode = Template<RecordingGameMode>("Race");
        var first = (RecordingGameMode)manager.GameMode!;
        var firstDestroyed = 0;
        first.OnDestroyed += () => firstDestroyed++;
        Host.StepFrames(2);

        manager.GameMode = Template<RecordingGameMode>("Arena");
        var second = (RecordingGameMode)manager.GameMode!;
        // Read after the replacement, so any later tick of the old mode would show as a
        // difference.
        var ticksOfFirst = first.Ticks;
        Host.StepFrames(3);

        Assert.NotSame(first, second);
        // The old mode is marked finished, but its own Finish override is not run: the log has no
        // "Race.Finish" and no rewards are paid. An abandoned match is therefore not saved as a
        // completed one.
        Assert.True(first.HasFinished);
        Assert.False(first.IsAlive());
        Assert.Equal(1, firstDestroyed);
        Assert.Equal(ticksOfFirst, first.Ticks);
        Assert.Equal(3, second.Ticks);
        Assert.False(second.HasFinished);
        Assert.Equal(["Race.Awake", "Race.Start", "Arena.Awake", "Arena.Start"], GameplayCalls.Log.Calls);
        Assert.Equal(0, GameplayCalls.RewardsPaid);
        Assert.Equal(2, started.Count);
        var modes = new List<GameMode>();
        // Searching below the manager proves that the old mode has left the hierarchy, not just
        // the property.
        manager.GetComponentsInChildren(modes);
        Assert.Equal([second], modes);
        var warning = Assert.Single(Warnings());
        // The running mode is named as the copy and the new one by its template.
        Assert.Equal("[GameModeManager] Replacing game mode \"Race(Clone)\" with a new one from \"Arena\"; the earlier mode is ended and removed.", warning);
    }

    [Fact]
    public void AMissingTemplateIsRefusedAndTheRunningModeStays()
    {
        var manager = Boot();
        manager.GameMode = Template<RecordingGameMode>("Arena");
        var running = manager.GameMode;

        // A null template must not end the running mode; it only leaves a warning.
        manager.SetGameMode(null, autoStart: true);

        Assert.Same(running, manager.GameMode);
        Assert.False(running!.HasFinished);
        Assert.Equal(["[GameModeManager] Cannot set a game mode without a game-mode template; the current mode stays."], Warnings());
    }

    [Theory]
    [InlineData(Difficulty.Low)]
    [InlineData(Difficulty.Medium)]
    [InlineData(Difficulty.High)]
    public void TheModesDifficultyIsTheCurrentMissions(Difficulty difficulty)
    {
        var manager = Boot();
        var mission = SceneObject.CreateTemplate("Mission").AddComponent<Mission>();
        mission.Difficulty = difficulty;
        // The mission is set before the mode exists. Running all three levels tells a real reading
        // from the Low fallback, and the absence of warnings confirms it.
        MissionManager.Mission = mission;
        manager.GameMode = Template<RecordingGameMode>("Arena");

        Assert.Equal(difficulty, manager.GameMode!.Difficulty);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AModeWithoutACurrentMissionReadsLowDifficultyWithOneWarning()
    {
        var manager = Boot();
        manager.GameMode = Template<RecordingGameMode>("Arena");

        var first = manager.GameMode!.Difficulty;
        // Read twice because the fallback must warn only the first time; a warning per read could
        // flood the log.
        var second = manager.GameMode.Difficulty;

        Assert.Equal((Difficulty.Low, Difficulty.Low), (first, second));
        Assert.Equal(["Game mode \"Arena(Clone)\" has no current mission; its difficulty reads Low."], Warnings());
    }
}
