using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Play.Driving;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GuiButton = UlvaneEngine.Gui.Components.Button;

namespace Play;

/// <summary>
/// The career path as a new player taps it, headless: from the splash to the main menu (agreeing to the
/// privacy policy and declining the main tutorial on a fresh profile), the mission map's first unplayed
/// mission, the car selection, the boost shop, the match driven by the built-in player through the car HUD's
/// controls to its end whatever the place (a match still going after five minutes is retired from the pause
/// menu, as a player would), the after-match menus in their order, and home to the main menu. Prints the
/// account of the run (<see cref="PlayAccount"/>) with each step and the profile's money before and after; a
/// step that does not come within its frame limit ends the run with exit code 1.
/// </summary>
internal sealed class PlaythroughSession(PlayOptions options, TextWriter output)
{
    private const float StepSeconds = 0.02f;

    private Host? host;
    private UiDriver? driver;
    private PlayAccount? account;

    private static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    /// <summary>Game seconds after GO before the player gives up on a match that goes on and retires.</summary>
    public double MatchLimitSeconds { get; init; } = 300;

    public int Run()
    {
        var hostOptions = new HostOptions
        {
            Seed = options.Seed,
            FrameDelta = StepSeconds,
            PreferencesPath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Scenes = SceneBuildList.Load(options.ContentRoot),
            CollectOnSceneChange = true,
        };

        using var started = new Host(hostOptions);
        host = started;
        driver = new UiDriver(started);
        using var told = new PlayAccount(started, options, output);
        account = told;
        using var pacer = options.RealTime ? new WallClockPacer(started, StepSeconds) : null;
        using var player = new PlayerDriver(started, PlayerDriverMode.Attack);

        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);
        var clock = Stopwatch.StartNew();
        var reached = false;
        try
        {
            Play();
            reached = true;
        }
        catch (StepLimitExceededException ex)
        {
            Step("Playthrough stopped: " + ex.Message);
        }
        catch (UiDriverException ex)
        {
            Step("Playthrough stopped: " + ex.Message);
        }

        clock.Stop();
        told.Follow();
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: playthrough {(reached ? "completed" : "incomplete")}, {started.FrameCount} frames, {Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; scene \"{SceneManager.ActiveScene.Name}\"; {told.Problems(started.Log.AtLeast(LogLevel.Warning).Length)}."));
        return reached ? 0 : 1;
    }

    private void Play()
    {
        var mainMenu = BootToMainMenu();
        var profile = PlayerProfile.Instance;
        var dollarsBefore = profile?.Dollars ?? 0;
        var xpBefore = profile?.XP ?? 0;
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu: {dollarsBefore} dollars, level {profile?.Level ?? 0}, {xpBefore} experience."));

        Tap(mainMenu.StartButton!, "Start");
        var map = Until<MissionSelectMenu>();
        var details = map.MissionDetailsPopupBox!;
        Step($"Mission map: \"{details.MissionNameText?.Text}\" selected ({map.SelectedMission?.ID}), entry fee {details.EntryFeeText?.Text}.");
        Tap(details.StartButton!, "Start");

        var cars = Until<CarSelectionMenu>();
        Step($"Car selection for {MissionManager.Mission?.ID}: next.");
        TapWorld(cars.ButtonNext!, "Next");
        var shop = Until<BoostShopMenu>();
        Step("Boost shop: start.");
        TapWorld(shop.ButtonStart!, "Start");

        UntilScene(MissionManager.Mission?.LevelName ?? "DerbyArena", 3000);
        Host.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 1500, "the countdown to end");
        var mode = DerbyGameMode.Instance!;
        Step($"Match in \"{SceneManager.ActiveScene.Name}\": GO with {string.Join(", ", mode.SpawnedCars.Select(c => c.SceneObject.Name))}; the built-in player drives.");
        var go = Time.GameTime;
        while (!mode.HasFinished && Time.GameTime - go < MatchLimitSeconds)
        {
            Host.StepFrame();
        }

        if (!mode.HasFinished)
        {
            Retire(mode);
        }

        var end = Until<EndPositionMenu>(1500);
        Step(string.Create(CultureInfo.InvariantCulture, $"End position: place {mode.FindPositionInRankings(mode.PlayerCar)} after {Time.GameTime - go:0.0} s; rewards: {mode.Rewards}"));
        TapWorld(end.ButtonNext!, "Next");
        Host.StepUntil(() => Manager<MenuManager>.Instance?.GetMenu<GeneralGameOverMenu>() is not null, 300, "the results");
        while (Active is FrameworkMessageBox box)
        {
            CloseByItsButton(box);
        }

        var results = Until<GeneralGameOverMenu>();
        Step($"Results: position {results.TextPosition?.Text}, {results.TextRankMoney?.Text} + {results.TextCrashMoney?.Text} dollars, {results.TextXPGained?.Text} experience: home.");
        TapWorld(results.ButtonHome!, "Home");

        UntilScene("MainMenu", 3000);
        Until<QvMainMenu>();
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu again: {profile?.Dollars ?? 0} dollars (was {dollarsBefore}), level {profile?.Level ?? 0}, {profile?.XP ?? 0} experience (was {xpBefore})."));
    }

    private Host Host => host!;

    private UiDriver Driver => driver!;

    private QvMainMenu BootToMainMenu()
    {
        Host.LoadFirstScene();
        Step($"Scene \"{SceneManager.ActiveScene.Name}\": the game starts.");
        UntilScene("MainMenu", 3000);
        Host.StepUntil(() => Active is PrivacyPolicyMenu or QvMainMenu, 600, "the privacy policy or the main menu");
        if (Active is PrivacyPolicyMenu privacy)
        {
            Step("Privacy policy: agreed.");
            Tap(privacy.AgreeCheckbox!, "I agree");
            Tap(privacy.ContinueButton!, "Continue");
        }

        var menu = Until<QvMainMenu>();
        if (TutorialManager.IsTutorialInProgress && TutorialStep.MessageBox is { } tutorialBox)
        {
            Step("Main tutorial offered: no.");
            // Half a second for the question box to settle: a tap on No in its first frames does not end the tutorial.
            Host.StepFrames(30);
            Tap(tutorialBox.Buttons[1], "No");
            Host.StepUntil(() => !TutorialManager.IsTutorialInProgress, 120, "the tutorial to end");
        }

        Driver.StepUntilTappable(menu.StartButton!);
        return menu;
    }

    // What a player does in a match that goes on and on: pause, then retire.
    private void Retire(DerbyGameMode mode)
    {
        Step(string.Create(CultureInfo.InvariantCulture, $"The match is still going after {MatchLimitSeconds:0} s: pause and retire."));
        TapWorld(mode.HudDerby!.ButtonPause!, "Pause");
        var pause = Until<QvPauseMenu>();
        Tap(pause.RetireButton!, "Retire");
    }

    // A message box after the match is closed with its own first button (the reward's "next", or OK).
    private void CloseByItsButton(FrameworkMessageBox box)
    {
        Host.StepFrames(2);
        var button = box.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => Driver.FindTapProblem(b, out _) is null);
        if (button is null)
        {
            throw new UiDriverException($"The message box \"{box.Text}\" has no button a player could tap.");
        }

        Tap(button, UiDriver.GetLabel(button) ?? button.Name);
        Host.StepUntil(() => !ReferenceEquals(Active, box), 120, "the message box to close");
    }

    private void UntilScene(string scene, int maxFrames)
    {
        Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, maxFrames, "scene " + scene);
        Host.StepFrames(2);
    }

    private T Until<T>(int maxFrames = 600)
        where T : Menu
    {
        Host.StepUntil(() => Active is T, maxFrames, typeof(T).Name);
        Host.StepFrames(2);
        return (T)Active!;
    }

    private void Tap(Component element, string label)
    {
        Driver.StepUntilTappable(element);
        Step($"Tap \"{label}\".");
        Driver.Tap(element);
    }

    private void TapWorld(GuiButton button, string label)
    {
        WorldButtonTap.WhenShown(Host, Driver, button, 300, () => Step($"Tap \"{label}\"."));
    }

    private void Step(string line) => account!.Step(line);
}
