using Game.Tests.GameUi;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;
using Quarvel.Gui.Menus.StartupMessage;
using Quarvel.Input.Touch;
using Quarvel.Missions;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Hud;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Playthrough;

/// <summary>
/// Every screen a player taps in play, on a 4:3, a 16:9 and a 20:9 screen held in landscape (and a 20:9 phone
/// whose notch the render area keeps clear of): opened the way play opens it, each control it shows lies
/// wholly on the screen and takes a touch at its centre, every text it shows lies wholly on the screen, over
/// no control it is not part of and over no other text (lists at their longest: the multiplier lines of a
/// wave result at their widest, the ranking of the derby with the most cars), the match's HUD shows all it
/// shows on the screen, and the way on goes by taps. Problems are gathered along each way and reported
/// together.
/// </summary>
public sealed class ScreenShapeTests : PlaythroughTestBase
{
    // Frames after a selection until the buy box's pulse has ended and it stands at its full size.
    private const int BuyBoxAtRest = 70;

    // Frames after the wave result's last line until its pulse has ended.
    private const int LinesAtRest = 30;

    private readonly List<string> problems = [];

    /// <summary>Width and height in pixels, and the notch cut from the screen's left edge.</summary>
    public static TheoryData<int, int, int> Screens => new()
    {
        { 1440, 1080, 0 },
        { 1920, 1080, 0 },
        { 2400, 1080, 0 },
        { 2400, 1080, 100 },
    };

    /// <summary>
    /// The first start: the start-up message, the privacy policy, the main tutorial's question, the main menu,
    /// the options, the quit question of the back key, and the mission map with a race's details.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheFirstStartsScreensLieOnTheScreenAndGoOnByTaps(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        Prefs.SetString("kv_msg_text", "1");
        Current.LoadFirstScene();

        var message = StepUntilActive<StartupMessageMenu>(1200);
        Current.StepFrames(30);
        Check("start-up message", message.SceneObject);
        TapControl(message.ButtonOK!);

        StepUntilScene("MainMenu", 1200);
        var privacy = StepUntilActive<PrivacyPolicyMenu>();
        Driver.StepUntilTappable(privacy.AgreeCheckbox!);
        Check("privacy policy", privacy.SceneObject);
        Tap(privacy.AgreeCheckbox!);
        Tap(privacy.ContinueButton!);

        var mainMenu = StepUntilActive<QvMainMenu>();
        Current.StepUntil(() => TutorialStep.MessageBox is { } box && Driver.FindTapProblem(box.Buttons[1], out _) is null, 300, "the main tutorial's question");
        Check("main tutorial question", TutorialStep.MessageBox!.SceneObject);
        Tap(TutorialStep.MessageBox.Buttons[1]);

        Driver.StepUntilTappable(mainMenu.SettingsButton!);
        Check("main menu", mainMenu.SceneObject);
        Tap(mainMenu.SettingsButton!);
        var options = StepUntilActive<OptionsMenu>();
        Driver.StepUntilTappable(options.BackButton!);
        Check("options", options.SceneObject);
        Tap(options.BackButton!);

        Driver.StepUntilTappable(mainMenu.StartButton!);
        Driver.PressBack();
        var quit = StepUntilActive<FrameworkMessageBox>().GetComponentInChildren<QuitConfirmationMessageBoxPanel>()!;
        Driver.StepUntilTappable(quit.CancelButton!);
        Check("quit question", Active!.SceneObject);
        Tap(quit.CancelButton!);

        Tap(StepUntilActive<QvMainMenu>().StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        SelectMission(map, "RACE_001");
        Check("mission map", map.SceneObject);
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        StepUntilActive<CarSelectionMenu>();

        AssertNoProblems();
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// A destruction derby with the nitro bought: the HUD in the countdown and after GO in both touch schemes,
    /// the respawn button of a car that stands still, the pause menu that the HUD's pause button opens with
    /// its resume, retire and quit, the end position and the results with their restart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheDerbysHudAndMenusLieOnTheScreenAndThePauseButtonLeadsOutOfTheMatch(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        Tap(BootToMainMenu().StartButton!);
        Tap(StepUntilActive<MissionSelectMenu>().MissionDetailsPopupBox!.StartButton!);
        TapControl(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        var shop = StepUntilActive<BoostShopMenu>();
        var nitro = shop.BoostDisplays.Single(d => d.Boost!.ID == "NITRO_001");
        TapControl(nitro.ButtonBuy!);
        Check("boost shop", shop.SceneObject);
        TapControl(shop.ButtonStart!);

        StepUntilScene("DerbyArena", 1800);
        var mode = Mode;
        Current.StepUntil(() => mode.HudCountdown?.SpriteRenderer?.Sprite is not null && mode.HudCountdown.SceneObject.ActiveInHierarchy, 300, "the countdown");
        CheckHud("countdown");
        Current.StepUntil(() => mode.IsCountdownFinished, 600, "GO");
        Current.StepFrames(2);
        Assert.True(mode.HudCar!.NitroRoot!.ActiveSelf);
        CheckHud("derby, arrows");
        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;
        CheckHud("derby, tilt");
        Profile.TouchInputMode = TouchInputMode.ArrowPedals;

        // A car that stands still is offered a respawn.
        Current.StepUntil(() => mode.HudCar.IsRespawnButtonEnabled, 3600, "the respawn button");
        Current.StepFrames(60);
        CheckHud("derby, respawn offered");
        Tap(mode.HudCar.ButtonRespawn!);
        Current.StepUntil(() => !mode.HudCar.IsRespawnButtonEnabled, 60, "the respawn");

        var pause = OpenPauseMenu(mode);
        Check("pause menu", pause.SceneObject);
        Tap(pause.ResumeButton!);
        Current.StepFrames(2);
        Assert.Null(Active);
        Assert.False(UlvaneCore.IsPaused);

        var results = RetireToResults(mode);
        Check("results", results.SceneObject);
        TapControl(results.ButtonRestart!);

        StepUntilScene("DerbyArena", 1800);
        Current.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown of the restarted match");
        Tap(OpenPauseMenu(Mode).QuitButton!);
        StepUntilScene("MainMenu", 1800);

        AssertNoProblems();
    }

    /// <summary>
    /// The career's garage from the mission map: the car selection on every slot, locked ones with their price,
    /// the upgrade menu on every slot with each of its upgrades selected in turn (the buy box's name, price and
    /// installation time; an owned skin's "Owned"), the installations' timers after purchases, and the boost
    /// shop that Next leads to.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheGaragesScreensLieOnTheScreenAndGoOnByTaps(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        var mainMenu = BootToMainMenu();

        // Dollars enough for an installation on each row that has them.
        Profile.Dollars = 5000;
        Tap(mainMenu.StartButton!);
        Tap(StepUntilActive<MissionSelectMenu>().MissionDetailsPopupBox!.StartButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        var slots = Manager<GarageManager>.Instance!.CarSlots.Count;
        Current.StepFrames(2);
        for (var i = 0; i < slots; i++)
        {
            Check($"car selection, slot {i + 1}", cars.SceneObject);
            if (i < slots - 1)
            {
                TapControl(cars.ButtonNextCar!);
                Current.StepFrames(2);
            }
        }

        while (cars.CarSlotIndex > 0)
        {
            TapControl(cars.ButtonPreviousCar!);
        }

        TapControl(cars.ButtonUpgrade!);
        var menu = StepUntilActive<CarUpgradeMenu>();
        var selector = menu.CarUpgradeSelector!;
        Current.StepFrames(2);
        for (var i = 0; i < slots; i++)
        {
            if (menu.CarSlot!.IsUnlocked)
            {
                foreach (var upgrade in selector.UpgradeSlots)
                {
                    TapControl(upgrade.Button!);
                    Current.StepFrames(BuyBoxAtRest);
                    Check($"upgrade menu, slot {i + 1}, {upgrade.Upgrade!.Name} selected", menu.SceneObject);
                }
            }
            else
            {
                Check($"upgrade menu, slot {i + 1}, locked", menu.SceneObject);
            }

            if (i < slots - 1)
            {
                TapControl(menu.CarSelector!.ButtonNext!);
                Current.StepFrames(2);
            }
        }

        // Back on the first slot: on each row that has them, an upgrade with an installation time bought, and
        // its timer on its row.
        while (menu.CarSlotIndex > 0)
        {
            TapControl(menu.CarSelector!.ButtonPrevious!);
        }

        foreach (var group in selector.UpgradeGroups)
        {
            if (selector.UpgradeSlots.FirstOrDefault(s => s.UpgradeGroup == group && s.Upgrade!.HasPaywall) is { } installed)
            {
                TapControl(installed.Button!);
                TapControl(menu.BuyBox!.ButtonBuy!);
                Current.StepFrames(2);
                Assert.NotNull(selector.GetPaywallTimer(group));
            }
        }

        Current.StepFrames(BuyBoxAtRest);
        Check("upgrade menu, installations running", menu.SceneObject);

        TapControl(menu.ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
        TapControl(cars.ButtonNext!);
        var shop = StepUntilActive<BoostShopMenu>();
        Current.StepFrames(2);
        Check("boost shop", shop.SceneObject);
        TapControl(shop.ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
        AssertNoProblems();
    }

    /// <summary>
    /// The derby with the most opponents, open once every mission has been finished, retired at GO: the end
    /// position, and the results whose ranking lists all seven cars.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheFullestDerbysResultsLieOnTheScreen(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        var mainMenu = BootToMainMenu();

        // A third place finishes a mission; every group finished opens the last one. Dollars for its entry fee.
        foreach (var finished in Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!.Missions.OfType<DerbyMission>())
        {
            finished.SaveBestPosition(3);
        }

        Profile.Dollars = 5000;
        var results = RetireToResults(PlayMission(mainMenu, "DERBY_004", "DerbyArena"));
        Assert.Equal(7, results.RankingEntries.Count);
        Check("results", results.SceneObject);
        AssertNoProblems();
    }

    /// <summary>A checkpoint race: its HUD after GO, with the lap counter and the race position, and its pause menu's quit.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheRacesHudLiesOnTheScreen(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        var mode = PlayMission(BootToMainMenu(), "RACE_001", "RaceTrack");
        Current.StepFrames(2);
        Assert.True(mode.HudDerby!.RaceDetailsRoot!.SceneObject.ActiveInHierarchy);
        CheckHud("race");

        Tap(OpenPauseMenu(mode).QuitButton!);
        StepUntilScene("MainMenu", 1800);
        AssertNoProblems();
    }

    /// <summary>
    /// A screen that changes its shape in a match (a folding phone opened, a window resized): the HUD's corners
    /// follow it at once, and its pause button still opens the pause menu.
    /// </summary>
    [Fact]
    public void TheHudFollowsAScreenThatChangesShapeInAMatch()
    {
        UseScreen(2400, 1080, 0);
        var mode = PlayFirstMission(BootToMainMenu());
        Current.StepFrames(2);
        CheckHud("20:9");

        UseScreen(1440, 1080, 0);
        Current.StepFrames(2);
        CheckHud("20:9, then 4:3");
        Tap(OpenPauseMenu(mode).ResumeButton!);

        UseScreen(1920, 1080, 0);
        Current.StepFrames(2);
        CheckHud("4:3, then 16:9");
        AssertNoProblems();
    }

    /// <summary>
    /// An endless run from the main menu: the sign-in question, the first run's tutorial pages, the cutscene's
    /// skip, the HUD with score and wave, a won wave's result, and the game over after a retire.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheEndlessRunsScreensLieOnTheScreenAndGoOnByTaps(int width, int height, int notch)
    {
        UseScreen(width, height, notch);
        Tap(BootToMainMenu().EndlessButton!);
        var question = StepUntilActive<FrameworkMessageBox>();
        Driver.StepUntilTappable(question.Buttons[1]);
        Check("sign-in question", question.SceneObject);
        Tap(question.Buttons[1]);
        TapControl(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        TapControl(StepUntilActive<BoostShopMenu>().ButtonStart!);

        StepUntilScene("EndlessArena", 1800);
        var tutorial = StepUntilActive<EndlessTutorialMenu>();
        Current.StepFrames(2);
        for (var page = 1; page < tutorial.Texts.Count; page++)
        {
            Check("endless tutorial, page " + page, tutorial.SceneObject);
            TapControl(tutorial.ButtonNext!);
        }

        Check("endless tutorial, last page", tutorial.SceneObject);
        TapControl(tutorial.ButtonStart!);

        var skip = StepUntilActive<CutsceneControlMenu>();
        Current.StepFrames(2);
        Check("cutscene", skip.SceneObject);
        TapControl(skip.ButtonSkip!);

        var mode = (EndlessGameMode)Mode;
        Current.StepUntil(() => !mode.IsCutsceneModeEnabled && mode.IsCountdownFinished && mode.SpawnedAi.Count > 0, 900, "the first wave's fight");
        Current.StepFrames(2);
        CheckHud("endless");
        foreach (var ai in mode.SpawnedAi.ToArray())
        {
            ai.Car!.VehicleDamage!.Break();
        }

        var wave = StepUntilActive<EndlessWaveResultMenu>(900);
        Current.StepUntil(() => wave.MultiplierEntries.Count == wave.ScoreMultipliers.Count, 300, "the multiplier lines");
        Current.StepFrames(LinesAtRest);
        Check("wave result", wave.SceneObject);
        TapControl(wave.ButtonNext!);

        Current.StepUntil(() => Active is CutsceneControlMenu, 900, "the next wave's cutscene");
        TapControl(((CutsceneControlMenu)Active!).ButtonSkip!);
        Current.StepUntil(() => !mode.IsCutsceneModeEnabled && Active is null, 900, "the second wave's fight");

        // The last wave's lines at their widest: the 400th wave's round bonus of three digits (x100.75), and a
        // wave of two minutes or more with no hit dealt, whose time and smash bonuses show "FAILED".
        mode.SetCurrentWave(400);
        mode.WaveResult.ElapsedTime = 120f;
        mode.WaveResult.HighestSmashDamage = 0f;
        Tap(OpenPauseMenu(mode).RetireButton!);
        var lastWave = StepUntilActive<EndlessWaveResultMenu>(900);
        Current.StepUntil(() => lastWave.MultiplierEntries.Count == lastWave.ScoreMultipliers.Count, 300, "the last wave's lines");
        Current.StepFrames(LinesAtRest);
        Assert.Equal(["FAILED", "FAILED", "x100.75"], lastWave.MultiplierEntries.Skip(1).Select(e => e.TextMultiplication!.Text));
        Check("last wave result", lastWave.SceneObject);
        TapControl(lastWave.ButtonNext!);

        Current.StepUntil(() => Menus.GetMenu<EndlessGameOverMenu>() is not null, 900, "the game over");
        Current.StepFrames(30);
        CloseNotices();
        var gameOver = StepUntilActive<EndlessGameOverMenu>();
        Current.StepUntil(() => ScreenFit.Unreachable(gameOver.ButtonMainMenu!, Driver) is null, 300, "the game over to take touches once the notices have gone");
        Check("endless game over", gameOver.SceneObject);
        TapControl(gameOver.ButtonMainMenu!);
        StepUntilScene("MainMenu", 1800);

        AssertNoProblems();
    }

    // Taps a world-space control where the GUI camera shows it, once a touch there reaches it (a box that
    // closes, a menu that slides in: no longer in the way); one that lies beyond the screen is a problem.
    private void TapControl(GuiComponent element)
    {
        Current.StepUntil(() => element.SceneObject.ActiveInHierarchy && ScreenFit.Unreachable(element, Driver) is null, 300, element.Name + " to take touches");
        if (ScreenFit.OffScreen(element) is { } where)
        {
            // The way on needs it: stop here with all that was found.
            problems.Add(element.Name + ", to be tapped: " + where);
            AssertNoProblems();
        }

        Driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, element.Transform.Position);
    }

    // From the main menu to the match of a mission chosen on the map, by the taps on its start, the car
    // selection's next and the boost shop's start; returns the mode once its countdown is over.
    private DerbyGameMode PlayMission(QvMainMenu mainMenu, string id, string scene)
    {
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        SelectMission(map, id);
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        TapControl(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        TapControl(StepUntilActive<BoostShopMenu>().ButtonStart!);

        StepUntilScene(scene, 1800);
        var mode = Mode;
        Current.StepUntil(() => mode.IsCountdownFinished, 900, "GO");
        return mode;
    }

    // The pause menu's retire, then the end position (checked) and its next: returns the results, at rest,
    // once the notices over them are answered.
    private GeneralGameOverMenu RetireToResults(DerbyGameMode mode)
    {
        Tap(OpenPauseMenu(mode).RetireButton!);
        var end = StepUntilActive<EndPositionMenu>(900);
        Assert.True(mode.HasFinished);
        Current.StepFrames(2);
        Check("end position", end.SceneObject);
        TapControl(end.ButtonNext!);
        Current.StepUntil(() => Menus.GetMenu<GeneralGameOverMenu>() is not null, 120, "the results");
        CloseNotices();
        var results = StepUntilActive<GeneralGameOverMenu>();
        Current.StepFrames(30);
        return results;
    }

    // Selects a mission on the map and waits until its details box has slid to its place and stopped pulsing.
    // On a narrow screen the box of the mission selected first may lie over the slot: as a player would, the
    // map is dragged a little first, which puts the box away. A slot beyond the screen's right edge is
    // brought in by dragging the map leftwards, half a screen at a time.
    private void SelectMission(MissionSelectMenu map, string id)
    {
        var slot = map.MissionSlots.Single(s => s.Mission?.ID == id).Button!;
        Current.StepFrames(2);
        for (var i = 0; i < 8 && Driver.FindTapProblem(slot, out var far) is not null && far.X > Screen.Width * 0.9f; i++)
        {
            Driver.Drag(new Vector2(Screen.Width * 0.75f, far.Y + 250f), new Vector2(Screen.Width * 0.25f, far.Y + 250f), 10);
            Current.StepFrames(30);
        }

        if (Driver.FindTapProblem(slot, out var point) is not null)
        {
            Driver.Drag(point + new Vector2(0f, 250f), point + new Vector2(80f, 250f), 10);
        }

        Tap(slot);
        var details = map.MissionDetailsPopupBox!;
        Current.StepUntil(() => details.Transform.LocalScale == Vector3.One && Vector2.Distance(details.RectTransform!.AnchoredPosition, details.TargetPosition) < 0.5f, 300, "the mission's details at rest");
        Assert.Equal(id, map.SelectedMission?.ID);
    }

    private void UseScreen(int width, int height, int notch)
    {
        Screen.SetResolution(width, height);
        if (notch > 0)
        {
            Screen.SetSafeArea(new Rect(notch, 0, width - notch, height));
        }
    }

    // The HUD's pause button, tapped where the GUI camera shows it, opens the pause menu over a paused match.
    private QvPauseMenu OpenPauseMenu(DerbyGameMode mode)
    {
        TapControl(mode.HudDerby!.ButtonPause!);
        var menu = StepUntilActive<QvPauseMenu>();
        Driver.StepUntilTappable(menu.ResumeButton!);
        Assert.True(UlvaneCore.IsPaused);
        return menu;
    }

    // The level-up and reward notices over the results, each answered by a tap on its first button (its own
    // or its content's) once checked.
    private void CloseNotices()
    {
        while (Active is FrameworkMessageBox notice)
        {
            var button = notice.Buttons.Count > 0 ? notice.Buttons[0] : notice.SceneObject.GetComponentsInChildren<Platform.UI.Button>().First(b => b.SceneObject.ActiveInHierarchy);
            Driver.StepUntilTappable(button);
            Check("results notice", notice.SceneObject);
            Tap(button);
            Current.StepUntil(() => !ReferenceEquals(Active, notice), 120, "the notice to close");
        }
    }

    // Every problem gathered, one a line.
    private void AssertNoProblems() => Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));

    // A screen's controls, and every text it shows: on the screen, over no control it is not part of and over
    // no other text.
    private void Check(string screen, SceneObject root) => Report(screen, CheckControls(root).Concat(ScreenFit.FindOffScreenTexts(root)));

    private IEnumerable<string> CheckControls(SceneObject root)
        => ScreenFit.FindUnusableControls(root, Driver).Concat(ScreenFit.FindTextsOverControls(root)).Concat(ScreenFit.FindTextsOverTexts(root));

    private void Report(string screen, IEnumerable<string> found)
    {
        foreach (var problem in found)
        {
            problems.Add(screen + ": " + problem);
        }
    }

    // Every live HUD part: its controls, its texts over none of them nor over each other, and everything it
    // shows on the screen but the markers over the cars and the collision banner, which waits above the
    // screen between messages.
    private void CheckHud(string screen)
    {
        foreach (var part in Manager<HudManager>.Instance!.HudParts)
        {
            if (!part.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var derby = part as DerbyHudPart;
            Report(screen, CheckControls(part.SceneObject).Concat(ScreenFit.FindOffScreenDisplays(part.SceneObject, derby?.CarHealthIndicator?.SceneObject, derby?.CollisionFeedbackDisplay?.SceneObject)));
        }
    }
}
