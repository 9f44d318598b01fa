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
/// A pause asked from code (as an ad's callback or any other code may) while a scene change is under way:
/// from the tap that asks for a level (the boost shop's start, the pause menu's restart or quit) until the next
/// scene's first menu or its match is up it is refused, so the game is never left paused without its menu
/// and no loading screen waits for a resume; once the next scene is up, it pauses again. Asked for by its type
/// or pushed as the pause menu itself, alike.
/// </summary>
public sealed class PauseDuringLoadingTests : PlaythroughTestBase
{
    // Frames from a tap on restart or quit to the next scene being up, with the loading scene's half second.
    private const int LoadFrames = 120;

    // The asks come at every frame from the tap to this many frames after it.
    private const int AskFrames = 60;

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

    /// <summary>How the code asks for the pause.</summary>
    public enum Ask
    {
        /// <summary>The pause menu of the scene's menu manager, by its type (the HUD's pause button, Escape).</summary>
        ByType,

        /// <summary>The pause menu template pushed as a menu, as a button that opens a menu or a tutorial step bringing its menu up pushes one.</summary>
        AsTheMenu,
    }

    /// <summary>The pause menu's button a player taps to leave the match.</summary>
    public enum Leave
    {
        Restart,
        Quit,
    }

    [Theory]
    [InlineData(Route.Start, Moment.LevelAskedFor, Ask.ByType)]
    [InlineData(Route.Start, Moment.SceneTeardown, Ask.ByType)]
    [InlineData(Route.Start, Moment.LoadingDelay, Ask.ByType)]
    [InlineData(Route.Start, Moment.LevelLoading, Ask.ByType)]
    [InlineData(Route.Start, Moment.LoadingScreenTeardown, Ask.ByType)]
    [InlineData(Route.Restart, Moment.LevelAskedFor, Ask.ByType)]
    [InlineData(Route.Restart, Moment.SceneTeardown, Ask.ByType)]
    [InlineData(Route.Restart, Moment.LoadingDelay, Ask.ByType)]
    [InlineData(Route.Restart, Moment.LevelLoading, Ask.ByType)]
    [InlineData(Route.Restart, Moment.LoadingScreenTeardown, Ask.ByType)]
    [InlineData(Route.Start, Moment.LevelAskedFor, Ask.AsTheMenu)]
    [InlineData(Route.Start, Moment.SceneTeardown, Ask.AsTheMenu)]
    [InlineData(Route.Start, Moment.LoadingDelay, Ask.AsTheMenu)]
    [InlineData(Route.Start, Moment.LevelLoading, Ask.AsTheMenu)]
    [InlineData(Route.Start, Moment.LoadingScreenTeardown, Ask.AsTheMenu)]
    [InlineData(Route.Restart, Moment.LevelAskedFor, Ask.AsTheMenu)]
    [InlineData(Route.Restart, Moment.SceneTeardown, Ask.AsTheMenu)]
    [InlineData(Route.Restart, Moment.LoadingDelay, Ask.AsTheMenu)]
    [InlineData(Route.Restart, Moment.LevelLoading, Ask.AsTheMenu)]
    [InlineData(Route.Restart, Moment.LoadingScreenTeardown, Ask.AsTheMenu)]
    public void APauseAskedWhileAMatchLoadsIsRefusedAndTheMatchComesToRunWithoutATap(Route route, Moment moment, Ask how)
    {
        var (askForLevel, afterTheAsk) = route == Route.Start ? ToTheBoostShopStart() : ToThePauseMenuRestart();
        Func<(bool Asked, Menu? Opened)>? pauseAtTeardown = null;

        if (moment == Moment.LevelAskedFor)
        {
            var asked = false;
            Menu? opened = null;
            afterTheAsk(() => (asked, opened) = (true, AskForPause(how)));
            askForLevel();
            Assert.Equal((true, null), (asked, opened));
        }
        else if (moment == Moment.SceneTeardown)
        {
            pauseAtTeardown = AskForPauseAtTeardown(how);
            askForLevel();
            StepUntilScene("LoadingScreen", 60);
        }
        else if (moment == Moment.LoadingScreenTeardown)
        {
            askForLevel();
            StepUntilScene("LoadingScreen", 60);
            pauseAtTeardown = AskForPauseAtTeardown(how);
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

            Assert.Null(AskForPause(how));
            Assert.False(UlvaneCore.IsPaused);
        }

        // No tap in between: nothing is left for a player to lift.
        for (var frame = 0; frame < 1800 && DerbyGameMode.Instance?.IsCountdownFinished != true; frame++)
        {
            Current.StepFrame();
            AssertNotPausedWithoutItsMenu(frame);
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

    /// <summary>
    /// One trial per frame from the tap on the pause menu's restart or quit (0: in the tap itself, right after
    /// its handler) to 60 frames after, one after the other in one run: the pause asked at that frame. Every
    /// frame, the game is paused only with its pause menu shown; the next scene is up within a bounded number of
    /// frames whatever was asked, with no tap; a pause opens only once the next scene is up, and always once it
    /// has been up for a frame; the scene change is under way at every frame until the next scene has run its
    /// first frame, and over from that one on, the scene then up. A fresh profile, and one that comes back in a new run. Each trial that fails is
    /// named, and the game is started again as a player would from a game left stuck.
    /// </summary>
    [Theory]
    [InlineData(Leave.Restart, false, Ask.ByType)]
    [InlineData(Leave.Restart, true, Ask.ByType)]
    [InlineData(Leave.Quit, false, Ask.ByType)]
    [InlineData(Leave.Quit, true, Ask.ByType)]
    [InlineData(Leave.Restart, false, Ask.AsTheMenu)]
    [InlineData(Leave.Quit, true, Ask.AsTheMenu)]
    public void APauseAskedAtAnyFrameFromTheTapOnRestartOrQuitNeverFreezesTheGameNorHoldsTheLoad(Leave leave, bool returningProfile, Ask how)
    {
        var mainMenu = BootToMainMenu();
        if (returningProfile)
        {
            mainMenu = Restart();
        }

        var pause = PauseTheMatch(StartFirstMission(mainMenu));
        var failures = new List<string>();
        for (var ask = 0; ask <= AskFrames; ask++)
        {
            var (failure, isStuck) = LeaveAndAskForAPause(pause, leave, ask, how);
            if (failure is not null)
            {
                failures.Add(leave + " (" + (returningProfile ? "returning" : "fresh") + " profile), pause asked " + ask + " frames after the tap: " + failure);
            }

            if (isStuck)
            {
                pause = PauseTheMatch(StartFirstMission(Restart()));
            }
            else if (leave == Leave.Restart)
            {
                pause = Active as QvPauseMenu ?? PauseTheMatch(Mode);
            }
            else
            {
                pause = PauseTheMatch(BackToAMatch(Active as QvPauseMenu));
            }
        }

        if (failures.Count > 0)
        {
            Assert.Fail(failures.Count + " of " + (AskFrames + 1) + " trials failed:\n" + string.Join("\n", failures));
        }
    }

    /// <summary>
    /// Taps the pause menu's restart or quit and asks for a pause <paramref name="ask"/> frames later; steps until
    /// the next scene is up and has run a frame, and the ask is made. Gives what went wrong (null when nothing)
    /// and whether the game is left where no tap helps.
    /// </summary>
    private (string? Failure, bool IsStuck) LeaveAndAskForAPause(QvPauseMenu pause, Leave leave, int ask, Ask how)
    {
        var button = leave == Leave.Restart ? pause.RestartButton! : pause.QuitButton!;
        var target = leave == Leave.Restart ? "DerbyArena" : "MainMenu";
        Driver.StepUntilTappable(button);
        var from = SceneManager.ActiveScene;
        var upAt = -1;
        var frame = 0;
        var failures = new List<string>();
        string? pausedWithoutItsMenu = null;
        string? changeNotUpToTheFrame = null;
        var arrivedAt = -1;
        void AskNow()
        {
            var opened = AskForPause(how);
            if (opened is not null && upAt < 0)
            {
                failures.Add("the pause menu opened in " + SceneManager.ActiveScene.Name + " before the " + target + " was up");
            }
            else if (opened is null && upAt >= 0 && ask > upAt)
            {
                failures.Add("the pause was refused " + (ask - upAt) + " frames after the " + target + " was up");
            }
        }

        var inTheTap = new Action(AskNow);
        if (ask == 0)
        {
            button.OnClick.AddListener(inTheTap);
        }

        Driver.Tap(button);
        button.OnClick.RemoveListener(inTheTap);
        var isStuck = false;
        while (upAt < 0 || frame <= Math.Max(ask, upAt + 1))
        {
            if (frame == ask && ask > 0)
            {
                AskNow();
            }

            pausedWithoutItsMenu ??= PausedWithoutItsMenu(frame);
            Current.StepFrame();
            frame++;
            if (upAt < 0 && IsUp(from, target))
            {
                upAt = frame;
            }

            if (arrivedAt < 0 && !ReferenceEquals(SceneManager.ActiveScene, from) && SceneManager.ActiveScene.Name == target)
            {
                arrivedAt = frame;
            }

            // Under way until the next scene has run its first frame, and over from that frame on, by which
            // time the scene is up.
            var afterItsFirstFrame = arrivedAt >= 0 && frame > arrivedAt;
            if (changeNotUpToTheFrame is null && (UlvaneCore.IsChangingScene == afterItsFirstFrame || (afterItsFirstFrame && upAt < 0)))
            {
                changeNotUpToTheFrame = "in " + SceneManager.ActiveScene.Name + " " + frame + " frames after the tap, " + (arrivedAt < 0 ? "before the " + target + " came" : (frame - arrivedAt) + " frames after the " + target + " came")
                    + ", the scene change was " + (UlvaneCore.IsChangingScene ? "still under way" : "over") + " and the " + target + " " + (upAt < 0 ? "not up" : "up");
            }

            if (upAt < 0 && frame >= LoadFrames)
            {
                failures.Add("the " + target + " is not up " + frame + " frames after the tap (in " + SceneManager.ActiveScene.Name + ", active menu: " + (Active?.GetType().Name ?? "none") + ")");
                isStuck = true;
                break;
            }
        }

        if (changeNotUpToTheFrame is not null)
        {
            failures.Add(changeNotUpToTheFrame);
        }

        // Left paused where no tap lifts it: a player would have to start the game again.
        var left = PausedWithoutItsMenu(frame);
        isStuck |= left is not null;
        pausedWithoutItsMenu ??= left;
        if (pausedWithoutItsMenu is not null)
        {
            failures.Add(pausedWithoutItsMenu);
        }

        return (failures.Count == 0 ? null : string.Join("; ", failures), isStuck);
    }

    // Paused only while a pause menu is the top menu and shown.
    private static string? PausedWithoutItsMenu(int frame) =>
        UlvaneCore.IsPaused && !(Active is QvPauseMenu pause && pause.SceneObject.ActiveInHierarchy)
            ? "paused with no pause menu shown " + frame + " frames after the tap, in " + SceneManager.ActiveScene.Name + " (active menu: " + (Active?.GetType().Name ?? "none") + ")"
            : null;

    // The next scene is up: its own match has started (a restart), or its main menu is open (a quit).
    private static bool IsUp(Scene from, string target)
    {
        var scene = SceneManager.ActiveScene;
        if (ReferenceEquals(scene, from) || scene.Name != target)
        {
            return false;
        }

        return target == "MainMenu" ? Active is QvMainMenu : DerbyGameMode.Instance?.HasStarted == true;
    }

    // The HUD's pause button, tapped once it shows.
    private QvPauseMenu PauseTheMatch(DerbyGameMode mode)
    {
        TapWorld(mode.HudDerby!.ButtonPause!);
        return StepUntilActive<QvPauseMenu>();
    }

    // From the main menu (under a pause menu that opened over it, which resume closes) to the first mission's match.
    private DerbyGameMode BackToAMatch(QvPauseMenu? pause)
    {
        if (pause is not null)
        {
            Tap(pause.ResumeButton!);
            Assert.False(UlvaneCore.IsPaused);
        }

        return StartFirstMission(StepUntilActive<QvMainMenu>());
    }

    private static void AssertNotPausedWithoutItsMenu(int frame) => Assert.Null(PausedWithoutItsMenu(frame));

    private static Bar FindLoadingBar() => SceneObject.Find("Gui/LoadingBar")?.GetComponent<Bar>() ?? throw new InvalidOperationException("No loading bar.");

    /// <summary>
    /// The pause menu asked for by the active scene's last object when it is torn down, after the scene's menus;
    /// gives whether it was asked and the menu it opened.
    /// </summary>
    private static Func<(bool Asked, Menu? Opened)> AskForPauseAtTeardown(Ask how)
    {
        (bool, Menu?) result = (false, null);
        new SceneObject("PauseAtTeardown").AddComponent<TeardownHook>().OnGone = () => result = (true, AskForPause(how));
        return () => result;
    }

    /// <summary>Asks the active scene's menu manager for its pause menu; gives the pause menu when the ask pushed one, else null.</summary>
    private static Menu? AskForPause(Ask how)
    {
        var menus = Menus;
        if (how == Ask.ByType)
        {
            return menus.ActivatePauseMenu();
        }

        // Every scene of a level change has the game's pause menu: an ask without one would prove nothing.
        var template = Assert.IsType<QvPauseMenu>(menus.PauseMenu);
        Menu? pushed = null;
        void OnPushed(Menu menu) => pushed ??= menu as QvPauseMenu;
        menus.OnMenuActivated += OnPushed;
        try
        {
            menus.ActivateMenu(template);
        }
        finally
        {
            menus.OnMenuActivated -= OnPushed;
        }

        return pushed;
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
