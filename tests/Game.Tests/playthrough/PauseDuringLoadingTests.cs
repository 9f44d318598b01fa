using Platform.Audio;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Playthrough;

/// <summary>
/// The pause menu opened from code (as an ad's callback or any other code may) while a match is being loaded
/// from the boost shop's start, or loaded again by the pause menu's restart: the game is never left paused
/// without a menu, and the match comes to run.
/// </summary>
public sealed class PauseDuringLoadingTests : PlaythroughTestBase
{
    public enum Route
    {
        /// <summary>The boost shop's start, from the main menu's career.</summary>
        Start,

        /// <summary>The pause menu's restart, in a running match.</summary>
        Restart,
    }

    public enum Moment
    {
        /// <summary>In the frame the start asks for the level, over the menu of the scene about to go.</summary>
        LevelAskedFor,

        /// <summary>While the scene that asked for the level is torn down, after its own menus.</summary>
        SceneTeardown,

        /// <summary>On the loading screen, before it starts loading the level.</summary>
        LoadingDelay,

        /// <summary>On the loading screen, while the level loads.</summary>
        LevelLoading,

        /// <summary>While the loading screen is torn down as the level arrives.</summary>
        LoadingScreenTeardown,
    }

    [Theory]
    [InlineData(Route.Start, Moment.LevelAskedFor, false)]
    [InlineData(Route.Start, Moment.SceneTeardown, false)]
    [InlineData(Route.Start, Moment.LoadingDelay, true)]
    [InlineData(Route.Start, Moment.LevelLoading, false)]
    [InlineData(Route.Start, Moment.LoadingScreenTeardown, false)]
    [InlineData(Route.Restart, Moment.LevelAskedFor, false)]
    [InlineData(Route.Restart, Moment.SceneTeardown, false)]
    [InlineData(Route.Restart, Moment.LoadingDelay, true)]
    [InlineData(Route.Restart, Moment.LevelLoading, false)]
    [InlineData(Route.Restart, Moment.LoadingScreenTeardown, false)]
    public void APauseMenuOpenedWhileAMatchLoadsNeverLeavesTheGamePausedWithoutAMenu(Route route, Moment moment, bool holdsTheLoad)
    {
        var (askForLevel, afterTheAsk) = route == Route.Start ? ToTheBoostShopStart() : ToThePauseMenuRestart();
        Func<(bool Asked, Menu? Opened)>? pauseAtTeardown = null;

        if (moment == Moment.LevelAskedFor)
        {
            Menu? opened = null;
            afterTheAsk(() => opened = Menus.ActivatePauseMenu());
            askForLevel();
            Assert.IsType<QvPauseMenu>(opened);
        }
        else if (moment == Moment.SceneTeardown)
        {
            pauseAtTeardown = AskForPauseAtTeardown();
            askForLevel();
            StepUntilScene("LoadingScreen", 60);
        }
        else if (moment == Moment.LoadingScreenTeardown)
        {
            askForLevel();
            StepUntilScene("LoadingScreen", 60);
            pauseAtTeardown = AskForPauseAtTeardown();
        }
        else
        {
            askForLevel();
            StepUntilScene("LoadingScreen", 60);
            if (moment == Moment.LevelLoading)
            {
                var bar = FindLoadingBar();
                Current.StepUntil(() => bar.Progress > 0f, 120, "the level's load to start");
            }

            Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
            Assert.True(UlvaneCore.IsPaused);
        }

        // Paused only with a menu to lift it, every frame; a pause that holds the load is lifted by back.
        for (var frame = 0; frame < 120; frame++)
        {
            Current.StepFrame();
            AssertNotPausedWithoutAMenu(frame);
        }

        if (holdsTheLoad)
        {
            Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
            Assert.IsType<QvPauseMenu>(Active);
            Current.Input.PressBack();
        }

        for (var frame = 0; frame < 1800 && DerbyGameMode.Instance?.IsCountdownFinished != true; frame++)
        {
            Current.StepFrame();
            AssertNotPausedWithoutAMenu(frame);
        }

        Assert.Equal("DerbyArena", SceneManager.ActiveScene.Name);
        Assert.True(Mode.IsCountdownFinished);
        Assert.Null(Active);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);

        // A scene that is going opens no menu: one made now would outlive it.
        if (pauseAtTeardown is not null)
        {
            Assert.Equal((true, null), pauseAtTeardown());
        }
    }

    private static void AssertNotPausedWithoutAMenu(int frame) =>
        Assert.False(UlvaneCore.IsPaused && Active is null, $"frame {frame} in {SceneManager.ActiveScene.Name}: paused with no menu");

    private static Bar FindLoadingBar() => SceneObject.Find("Gui/LoadingBar")?.GetComponent<Bar>() ?? throw new InvalidOperationException("No loading bar.");

    /// <summary>
    /// The pause menu asked for by the active scene's last object when it is torn down, after the scene's menus;
    /// gives whether it was asked and the menu it opened.
    /// </summary>
    private static Func<(bool Asked, Menu? Opened)> AskForPauseAtTeardown()
    {
        (bool, Menu?) result = (false, null);
        new SceneObject("PauseAtTeardown").AddComponent<TeardownHook>().OnGone = () => result = (true, Menus.ActivatePauseMenu());
        return () => result;
    }

    // The tap that asks for the match's level, and a way to run code right after the tap's own handler.
    private (Action AskForLevel, Action<Action> AfterTheAsk) ToTheBoostShopStart()
    {
        var mainMenu = BootToMainMenu();
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        TapWorld(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        var start = StepUntilActive<BoostShopMenu>().ButtonStart!;
        return (() => TapWorld(start), then => start.OnClicked += _ => then());
    }

    private (Action AskForLevel, Action<Action> AfterTheAsk) ToThePauseMenuRestart()
    {
        PlayFirstMission(BootToMainMenu());
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        var restart = pause.RestartButton!;
        Driver.StepUntilTappable(restart);
        return (() => Driver.Tap(restart), then => restart.OnClick.AddListener(() => then()));
    }
}
