using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Ads;
using Quarvel.GameModes;
using Quarvel.GameServices;
using Quarvel.Gui.Garage;
using Quarvel.Management;
using Quarvel.Missions;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The game's main menu, the root of the menu graph: mission selection, the endless mode (through the car
/// selection), the garage, the options, the game service's leaderboard, the cross-promotion and multiplayer
/// pages, and the quit question on the back key. It asks for the main-menu interstitial when it starts, starts
/// the main tutorial each time it is pushed, hides the profile bar while it is in front and lets the
/// background race's cars be heard only while it is shown. Main thread only.
/// </summary>
public class QvMainMenu : Menu
{
    /// <summary>The settings key of the multiplayer page.</summary>
    public const string MultiplayerUrlSettingName = "url_multiplayer";

    /// <summary>The leaderboard the social button shows.</summary>
    public const string EndlessLeaderboardId = "ENDLESS_LEVEL_1";

    /// <summary>The tutorial started each time the menu is pushed (once per player).</summary>
    public const string MainTutorialId = "MAIN";

    /// <summary>Shows the application's version.</summary>
    public Label? VersionText;

    /// <summary>The quit question's content.</summary>
    public QuitConfirmationMessageBoxPanel? QuitConfirmationMessageBoxPanelTemplate;

    public BvButton? StartButton;

    public BvButton? EndlessButton;

    public BvButton? GarageButton;

    public BvButton? MoreGamesButton;

    public BvButton? MultiplayerButton;

    public BvButton? SettingsButton;

    public BvButton? SocialButton;

    /// <summary>The endless mode's mission, made current by the endless button.</summary>
    public DerbyMission? EndlessMission;

    /// <summary>The settings container's "url_multiplayer", empty when absent.</summary>
    public static string MultiplayerUrl => SettingsManager.Settings?.GetSetting(MultiplayerUrlSettingName, string.Empty) ?? string.Empty;

    private static GameService? CurrentGameService => Manager<GameServiceManager>.Instance?.GameService;

    /// <summary>
    /// The background race's cars heard or not: each spawned car of the running derby mode that still exists
    /// has its car audio switched; any other mode, or none, is left alone.
    /// </summary>
    public static void SetCarsAudioEnabled(bool audioEnabled)
    {
        if (Manager<GameModeManager>.Instance?.GameMode is not DerbyGameMode mode)
        {
            return;
        }

        foreach (var car in mode.SpawnedCars)
        {
            if (car.IsAlive())
            {
                car.VehicleAudio?.SetAudioEnabled(audioEnabled);
            }
        }
    }

    /// <summary>The framework box with a new quit question.</summary>
    public void ShowQuitMessage() => QvMenuManager.ShowContent(QuitConfirmationMessageBoxPanelTemplate.OrNull());

    /// <summary>The endless mission made current; the car selection opened with its next button and the endless header.</summary>
    public void ShowGarageForEndlessGameMode()
    {
        MissionManager.SetMission(EndlessMission.OrNull(), true);
        OpenCarSelection(forEndless: true);
    }

    /// <summary>The game service's leaderboard "ENDLESS_LEVEL_1", when there is a service.</summary>
    public void ShowHighScoresImmediate() => CurrentGameService?.ShowLeaderboard(EndlessLeaderboardId);

    /// <summary>Sign-in for the endless mode answered: success says so and then opens the garage; failure offers to continue offline.</summary>
    public void EndlessAuthFinished(bool wasSuccessful)
    {
        if (wasSuccessful)
        {
            var box = FrameworkMessageBox.Show("Successfully signed in!", FrameworkMessageBox.MessageBoxOptions.Ok);
            if (box is not null)
            {
                box.OnOkClicked = ShowGarageForEndlessGameMode;
            }
            else
            {
                ShowGarageForEndlessGameMode();
            }

            return;
        }

        var failed = QvMenuManager.ShowGameServiceLoginFailed(true);
        if (failed is not null)
        {
            failed.OnYesClicked += ShowGarageForEndlessGameMode;
        }
    }

    /// <summary>Sign-in for the leaderboard answered: success shows it; failure says so.</summary>
    public void HighScoreAuthFinished(bool wasSuccessful)
    {
        if (wasSuccessful)
        {
            ShowHighScoresImmediate();
        }
        else
        {
            QvMenuManager.ShowGameServiceLoginFailed(false);
        }
    }

    /// <summary>Authoring aid: the endless sign-in failure.</summary>
    public void TestSignInFailedEndless() => EndlessAuthFinished(false);

    /// <summary>Authoring aid: the leaderboard sign-in failure (no offline offer).</summary>
    public void TestSignInFailedHighScores() => QvMenuManager.ShowGameServiceLoginFailed(false);

    /// <summary>The base step, the buttons' clicks, the buttons this platform and configuration allow, and the version.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        Bind(StartButton, OnStartButtonClicked);
        Bind(EndlessButton, OnEndlessButtonClicked);
        Bind(GarageButton, OnGarageButtonClicked);
        Bind(MoreGamesButton, OnMoreGamesButtonClicked);
        Bind(MultiplayerButton, OnMultiplayerButtonClicked);
        Bind(SettingsButton, OnSettingsButtonClicked);
        Bind(SocialButton, OnSocialButtonClicked);

        var crossPromotions = QvAdManager.Instance?.CrossPromotionsEnabled ?? false;
        if (MoreGamesButton.IsAlive())
        {
            MoreGamesButton.SceneObject.SetActive(MoreGamesButton.SceneObject.ActiveSelf && crossPromotions);
        }

        if (MultiplayerButton.IsAlive())
        {
            MultiplayerButton.SceneObject.SetActive(crossPromotions && MultiplayerUrl.Length > 0);
        }

        if (SocialButton.IsAlive())
        {
            SocialButton.SceneObject.SetActive(CurrentGameService is not null);
        }

        if (VersionText.IsAlive())
        {
            VersionText.Text = Application.Version;
        }
    }

    /// <summary>The base step, then the main-menu interstitial (with its own rules on when it really shows).</summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        QvAdManager.Instance?.ShowMainMenuAd();
    }

    /// <summary>
    /// The back action (the back key, handed over by the menu manager once a press while this menu is on top):
    /// the base step, then the quit question while the menu has focus and no tutorial runs.
    /// </summary>
    protected override void OnBackPressed()
    {
        base.OnBackPressed();
        if (!TutorialManager.IsTutorialInProgress && HasFocus)
        {
            ShowQuitMessage();
        }
    }

    /// <summary>The profile bar (made when missing) is hidden behind the main menu; the background race is heard.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        var bar = PlayerProfileBar.CreateInstance();
        if (bar is not null)
        {
            bar.SceneObject.SetActive(false);
        }

        SetCarsAudioEnabled(true);
    }

    /// <summary>The background race falls silent (not while the application shuts down).</summary>
    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (!UlvaneCore.IsShuttingDown)
        {
            SetCarsAudioEnabled(false);
        }
    }

    /// <summary>As the main menu starts to close (a menu is opened over it), the profile bar shows again.</summary>
    protected override void OnTransitionStarted(TransitionEventArgs args)
    {
        base.OnTransitionStarted(args);
        var bar = PlayerProfileBar.Instance;
        if (!args.IsOpening && bar is not null)
        {
            bar.SceneObject.SetActive(true);
        }
    }

    /// <summary>Each push starts the main tutorial, which runs only once.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        TutorialManager.StartTutorial(MainTutorialId, true);
    }

    private static void Bind(BvButton? button, Action handler)
    {
        if (button.IsAlive())
        {
            button.OnClick.AddListener(handler);
        }
    }

    private static void OpenMissionSelection() => Manager<MenuManager>.Instance?.ActivateMenu<MissionSelectMenu>();

    private static void OpenCarSelection(bool forEndless)
    {
        var menu = Manager<MenuManager>.Instance?.ActivateMenu<CarSelectionMenu>();
        if (menu is not null && forEndless)
        {
            menu.SetNextButtonVisible(true);
            menu.SetHeaderType(CarSelectionMenu.HeaderType.Endless);
        }
    }

    private void OnStartButtonClicked() => OpenMissionSelection();

    private void OnGarageButtonClicked() => OpenCarSelection(forEndless: false);

    private void OnSettingsButtonClicked() => Manager<MenuManager>.Instance?.ActivateMenu<OptionsMenu>();

    private void OnMoreGamesButtonClicked() => QvAdManager.Instance?.ShowMoreGames();

    private void OnMultiplayerButtonClicked()
    {
        var url = MultiplayerUrl;
        if (url.Length > 0)
        {
            Application.OpenUrl(url);
        }
    }

    private void OnSocialButtonClicked()
    {
        var service = CurrentGameService;
        if (service is null)
        {
            Log.Warning("No GameService available for this platform.", this);
            return;
        }

        if (service.IsSignedIn)
        {
            ShowHighScoresImmediate();
        }
        else
        {
            service.Authenticate(HighScoreAuthFinished);
        }
    }

    private void OnEndlessButtonClicked()
    {
        var service = CurrentGameService;
        if (service is null || service.IsSignedIn)
        {
            ShowGarageForEndlessGameMode();
            return;
        }

        var box = FrameworkMessageBox.Show("Would you like to sign in to " + service.ScreenName + " to upload your high-scores?", FrameworkMessageBox.MessageBoxOptions.YesNo);
        if (box is null)
        {
            ShowGarageForEndlessGameMode();
            return;
        }

        box.OnYesClicked = () => service.Authenticate(EndlessAuthFinished);
        box.OnNoClicked = ShowGarageForEndlessGameMode;
    }
}
