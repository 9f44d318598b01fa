using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Tutorials;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Playthrough;

/// <summary>
/// The game exactly as it ships: the build list's scenes from the splash on, a fresh profile file that a
/// <see cref="Restart"/> keeps, and taps through the UI driver (screen-space elements) or the GUI camera's
/// ray (world-space buttons). Waits are bounded by frame counts, never by the clock.
/// </summary>
public abstract class PlaythroughTestBase : HostTestBase
{
    // Set before the base constructor asks for the options: field initialisers run first.
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private Host? restarted;
    private UiDriver? driver;

    /// <summary>The running host: the test's own until <see cref="Restart"/> makes another.</summary>
    protected Host Current => restarted ?? Host;

    protected UiDriver Driver => driver ??= new UiDriver(Current);

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    protected static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    protected static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    protected static DerbyGameMode Mode => DerbyGameMode.Instance ?? throw new InvalidOperationException("No derby mode.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        Scenes = SceneBuildList.Load(),
        Sdk = CreateSdkOptions(),
    };

    /// <summary>The SDK stand-ins' scripts of each run (the first and every <see cref="Restart"/>); null for the defaults.</summary>
    protected virtual SdkStandInOptions? CreateSdkOptions() => null;

    /// <summary>
    /// Boots from the splash and goes on to the main menu as a player would: a fresh profile agrees to the
    /// privacy policy first and answers "No" to the main tutorial's question. Returns the main menu once it
    /// takes touches.
    /// </summary>
    protected QvMainMenu BootToMainMenu() => BootToMainMenu(declineTutorial: true);

    /// <summary>
    /// Boots from the splash to the main menu, agreeing to the privacy policy of a fresh profile; the main
    /// tutorial's question, when a new player gets it, is left open. Returns the main menu.
    /// </summary>
    protected QvMainMenu BootToFirstMenu()
    {
        Current.LoadFirstScene();
        StepUntilScene("MainMenu", 1200);
        Current.StepUntil(() => Active is PrivacyPolicyMenu or QvMainMenu, 600, "the privacy policy or the main menu");
        if (Active is PrivacyPolicyMenu privacy)
        {
            Driver.StepUntilTappable(privacy.AgreeCheckbox!);
            Driver.Tap(privacy.AgreeCheckbox!);
            Driver.Tap(privacy.ContinueButton!);
        }

        return StepUntilActive<QvMainMenu>();
    }

    /// <summary>A new host on the same profile file, booted to the main menu; unflushed writes are gone, as after a kill.</summary>
    protected QvMainMenu Restart(bool declineTutorial = true)
    {
        var previous = restarted;
        restarted = new Host(CreateOptions());
        previous?.Dispose();
        driver = null;
        return BootToMainMenu(declineTutorial);
    }

    private QvMainMenu BootToMainMenu(bool declineTutorial)
    {
        var menu = BootToFirstMenu();

        // A new player's first start offers the main tutorial over the main menu: declined, it never comes back.
        Current.StepFrames(2);
        if (declineTutorial && TutorialManager.IsTutorialInProgress && TutorialStep.MessageBox is { } tutorialBox)
        {
            // As soon as "No" can be tapped, even while the box still slides in.
            Tap(tutorialBox.Buttons[1]);
            Current.StepUntil(() => !TutorialManager.IsTutorialInProgress, 2, "the tutorial to end (step: " + TutorialManager.Step?.GetType().Name + ")");
        }

        Driver.StepUntilTappable(menu.StartButton!);
        return menu;
    }

    /// <summary>
    /// From the main menu to the first derby's match, tapping career, the selected mission's start, the car
    /// selection's next and the boost shop's start; returns the mode once its countdown is over.
    /// </summary>
    protected DerbyGameMode PlayFirstMission(QvMainMenu mainMenu)
    {
        StartFirstMission(mainMenu);
        Current.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown to end");
        return Mode;
    }

    /// <summary>The taps of <see cref="PlayFirstMission"/>; returns the mode once its scene is there, before its countdown ends.</summary>
    protected DerbyGameMode StartFirstMission(QvMainMenu mainMenu)
    {
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        TapWorld(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        TapWorld(StepUntilActive<BoostShopMenu>().ButtonStart!);
        StepUntilScene("DerbyArena", 1800);
        return Mode;
    }

    protected void StepUntilScene(string scene, int maxFrames = 900)
    {
        Current.StepUntil(() => SceneManager.ActiveScene.Name == scene, maxFrames, "scene " + scene);
        Current.StepFrames(2);
    }

    /// <summary>Steps until <typeparamref name="T"/> is the active menu and returns it.</summary>
    protected T StepUntilActive<T>(int maxFrames = 600)
        where T : Menu
    {
        Current.StepUntil(() => Active is T, maxFrames, typeof(T).Name + " (active: " + (Active?.GetType().Name ?? "none") + ")");
        return (T)Active!;
    }

    /// <summary>Taps a world-space GUI element where the GUI camera shows it, once it is shown.</summary>
    protected void TapWorld(Component element)
    {
        Current.StepUntil(() => element.SceneObject.ActiveInHierarchy, 300, element.Name + " to show");
        Driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, element.Transform.Position);
    }

    /// <summary>Taps a screen-space element once it takes touches.</summary>
    protected void Tap(Component element)
    {
        Driver.StepUntilTappable(element);
        Driver.Tap(element);
    }

    /// <summary>Closes the framework message boxes on top (a level-up notice, a reward).</summary>
    protected static void CloseMessageBoxes()
    {
        while (Active is FrameworkMessageBox box)
        {
            box.Close();
        }
    }

    protected string[] Warnings() => Array.ConvertAll(Current.Log.AtLeast(LogLevel.Warning), e => e.Message);

    public override void Dispose()
    {
        restarted?.Dispose();
        base.Dispose();
    }
}
