using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GuiButton = UlvaneEngine.Gui.Components.Button;

namespace Play;

/// <summary>
/// The career path as a player taps it, headless: from the splash to the main menu (agreeing to the privacy
/// policy and declining the main tutorial on a fresh profile), the mission map's first unplayed mission, the car selection, the boost shop,
/// the match (the player's car is not driven: once the countdown is over the opponents are broken through
/// their damage), the after-match menus in their order, and home to the main menu. Prints each step and the
/// profile's money before and after; a step that does not come within its frame limit ends the run.
/// </summary>
internal sealed class PlaythroughSession(PlayOptions options, TextWriter output)
{
    private const float StepSeconds = 0.02f;

    private Host? host;
    private UiDriver? driver;

    private static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    public int Run()
    {
        var hostOptions = new HostOptions
        {
            Seed = options.Seed,
            FrameDelta = StepSeconds,
            PreferencesPath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Scenes = SceneBuildList.Load(options.ContentRoot),
        };

        using var started = new Host(hostOptions);
        host = started;
        driver = new UiDriver(started);
        started.Log.Written += entry =>
        {
            if (!options.Quiet && entry.Level >= LogLevel.Warning)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry}"));
            }
        };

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
            output.WriteLine("Playthrough stopped: " + ex.Message);
        }
        catch (UiDriverException ex)
        {
            output.WriteLine("Playthrough stopped: " + ex.Message);
        }

        clock.Stop();
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: playthrough {(reached ? "completed" : "incomplete")}, {started.FrameCount} frames, {Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; scene \"{SceneManager.ActiveScene.Name}\"; {started.Log.AtLeast(LogLevel.Warning).Length} warnings or errors."));
        return reached ? 0 : 1;
    }

    private void Play()
    {
        var mainMenu = BootToMainMenu();
        var profile = PlayerProfile.Instance;
        var dollarsBefore = profile?.Dollars ?? 0;
        var xpBefore = profile?.XP ?? 0;
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu: {dollarsBefore} dollars, level {profile?.Level ?? 0}, {xpBefore} experience."));

        Tap(mainMenu.StartButton!);
        var map = Until<MissionSelectMenu>();
        var details = map.MissionDetailsPopupBox!;
        Step($"Mission map: \"{details.MissionNameText?.Text}\" selected ({map.SelectedMission?.ID}), entry fee {details.EntryFeeText?.Text}.");
        Tap(details.StartButton!);

        var cars = Until<CarSelectionMenu>();
        Step($"Car selection for {MissionManager.Mission?.ID}: next.");
        TapWorld(cars.ButtonNext!);
        var shop = Until<BoostShopMenu>();
        Step("Boost shop: start.");
        TapWorld(shop.ButtonStart!);

        UntilScene("DerbyArena", 3000);
        Host.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 1500, "the countdown to end");
        var mode = DerbyGameMode.Instance!;
        Step($"Match in \"{SceneManager.ActiveScene.Name}\": GO with {string.Join(", ", mode.SpawnedCars.Select(c => c.SceneObject.Name))}.");
        foreach (var bot in mode.SpawnedCars.Where(c => !ReferenceEquals(c, mode.PlayerCar)).ToArray())
        {
            Step($"Breaking {bot.SceneObject.Name}.");
            bot.VehicleDamage?.Break();
        }

        var end = Until<EndPositionMenu>(1500);
        Step(string.Create(CultureInfo.InvariantCulture, $"End position: place {mode.FindPositionInRankings(mode.PlayerCar)}; rewards: {mode.Rewards}"));
        TapWorld(end.ButtonNext!);
        Host.StepUntil(() => Manager<MenuManager>.Instance?.GetMenu<GeneralGameOverMenu>() is not null, 300, "the results");
        while (Active is FrameworkMessageBox box)
        {
            Step(box.Text.Length > 0 ? $"Message box \"{box.Text}\": closed." : "Message box: closed.");
            box.Close();
            Host.StepFrame();
        }

        var results = Until<GeneralGameOverMenu>();
        Step($"Results: position {results.TextPosition?.Text}, {results.TextRankMoney?.Text} + {results.TextCrashMoney?.Text} dollars, {results.TextXPGained?.Text} experience: home.");
        TapWorld(results.ButtonHome!);

        UntilScene("MainMenu", 3000);
        Until<QvMainMenu>();
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu again: {profile?.Dollars ?? 0} dollars (was {dollarsBefore}), level {profile?.Level ?? 0}, {profile?.XP ?? 0} experience (was {xpBefore})."));
    }

    private Host Host => host!;

    private UiDriver Driver => driver!;

    private QvMainMenu BootToMainMenu()
    {
        Host.LoadFirstScene();
        UntilScene("MainMenu", 3000);
        Step("Splash: on to the main menu.");
        Host.StepUntil(() => Active is PrivacyPolicyMenu or QvMainMenu, 600, "the privacy policy or the main menu");
        if (Active is PrivacyPolicyMenu privacy)
        {
            Step("Privacy policy: agreed.");
            Tap(privacy.AgreeCheckbox!);
            Tap(privacy.ContinueButton!);
        }

        var menu = Until<QvMainMenu>();
        if (TutorialManager.IsTutorialInProgress && TutorialStep.MessageBox is { } tutorialBox)
        {
            Step("Main tutorial offered: no.");
            // Half a second for the question box to settle: a tap on No in its first frames does not end the tutorial.
            Host.StepFrames(30);
            Tap(tutorialBox.Buttons[1]);
            Host.StepUntil(() => !TutorialManager.IsTutorialInProgress, 120, "the tutorial to end");
        }

        Driver.StepUntilTappable(menu.StartButton!);
        return menu;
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

    private void Tap(Component element)
    {
        Driver.StepUntilTappable(element);
        Driver.Tap(element);
    }

    private void TapWorld(GuiButton button)
    {
        Host.StepUntil(() => button.SceneObject.ActiveInHierarchy, 300, button.Name + " to show");
        var camera = Manager<GuiManager>.Instance?.GuiCamera ?? throw new InvalidOperationException("No GUI camera.");
        Driver.TapWorldPoint(camera, button.Transform.Position);
    }

    private void Step(string line) => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] {line}"));
}
