/*
 * Plays through the shipped main menu with taps, Escape presses and a few direct handler calls,
 * and checks which menu, box or mission follows. Menus change over several frames, so the tests
 * wait for the next menu to become active and often for a button to become tappable before going
 * on. Results are read from shared state: the active menu, MissionManager, the profile bar's
 * Instance, and the host with its scripted game services.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Preferences;
using Platform.Sdk.GameServices;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus;

public sealed class MainMenuTests : ShippedMenusTestBase
{
    [Fact]
    public void TheMainMenuSceneShowsTheMainMenuWithItsButtonsAndHidesTheProfileBar()
    {
        var menu = BootToMainMenu();

        Assert.Equal("MENU_RACE", MissionManager.Mission?.ID);
        Assert.Equal(Application.Version, menu.VersionText!.Text);
        Assert.True(menu.MoreGamesButton!.SceneObject.ActiveSelf);
        Assert.True(menu.MultiplayerButton!.SceneObject.ActiveSelf);
        Assert.True(menu.SocialButton!.SceneObject.ActiveSelf);
        Assert.False(PlayerProfileBar.Instance!.SceneObject.ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void WithoutAConsentRecordThePrivacyPolicyMenuComesFirstAndContinueWorksOnlyWhenTicked()
    {
        BootTo("MainMenu", hasConsent: false);
        var privacy = StepUntilActive<PrivacyPolicyMenu>();
        Driver.StepUntilVisible(privacy.ContinueButton!);
        Assert.False(privacy.ContinueButton!.Interactable);

        Driver.Tap(privacy.AgreeCheckbox!);
        Assert.True(privacy.ContinueButton.Interactable);
        Driver.Tap(privacy.AgreeCheckbox!);
        Assert.False(privacy.ContinueButton.Interactable);
        // The button is not interactable while the box is unticked, so its handler is called
        // directly. The privacy menu staying active shows that the handler checks the tick itself
        // and does not rely on the disabled button.
        privacy.OnContinueButtonClicked();
        Assert.Same(privacy, Active);

        Driver.Tap(privacy.AgreeCheckbox!);
        Driver.Tap(privacy.ContinueButton);
        StepUntilActive<QvMainMenu>();
        Host.StepFrame();
        Assert.Equal(1, Prefs.GetInt("PRIVACY_CONSENT_PERSONALIZATION"));
    }

    [Fact]
    public void TheOptionsOpenOverTheMainMenuWithTheProfileBarAndBackReturnsToIt()
    {
        var menu = BootToMainMenu();

        Driver.Tap(menu.SettingsButton!);
        var options = StepUntilActive<OptionsMenu>();
        Driver.StepUntilTappable(options.BackButton!);
        Assert.True(PlayerProfileBar.Instance!.SceneObject.ActiveSelf);
        Assert.False(options.PrivacyButton!.SceneObject.ActiveSelf);
        // The main menu is still shown for a while after the options become active, so its hiding
        // is waited for, up to 120 frames, and not asserted at once.
        Host.StepUntil(() => !menu.SceneObject.ActiveSelf, 120, "the main menu hidden");

        Driver.Tap(options.BackButton!);
        Assert.Same(menu, StepUntilActive<QvMainMenu>());
        Driver.StepUntilTappable(menu.SettingsButton!);
        Assert.False(PlayerProfileBar.Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscapeAsksWhetherToQuitOnlyWhileTheMainMenuHasFocusAndQuitEndsTheGame()
    {
        var menu = BootToMainMenu();
        Driver.Tap(menu.SettingsButton!);
        StepUntilActive<OptionsMenu>();
        Host.StepFrames(30);
        // Escape in the options must lead back to the main menu, which the next wait confirms, and
        // must not bring up the quit question.
        PressEscape();
        Assert.IsNotType<FrameworkMessageBox>(Active);

        StepUntilActive<QvMainMenu>();
        // The main menu being active is not taken to mean that it already reacts to Escape, so
        // some frames pass before the key is pressed.
        Host.StepFrames(30);
        PressEscape();
        var box = StepUntilActive<FrameworkMessageBox>();
        var panel = box.GetComponentInChildren<QuitConfirmationMessageBoxPanel>()!;
        // The box has no buttons of its own: Cancel and Quit belong to the panel it holds, so they
        // are reached through the panel.
        Assert.Empty(box.Buttons);
        Assert.Equal(800f, box.MaxSize.Y);

        Driver.StepUntilTappable(panel.CancelButton!);
        Driver.Tap(panel.CancelButton!);
        Assert.Same(menu, StepUntilActive<QvMainMenu>());
        Assert.False(Host.IsQuitRequested);

        menu.ShowQuitMessage();
        // ShowQuitMessage opens the question again without a key press, and the panel is looked up
        // afresh because the earlier box was closed by Cancel.
        panel = StepUntilActive<FrameworkMessageBox>().GetComponentInChildren<QuitConfirmationMessageBoxPanel>()!;
        Driver.StepUntilTappable(panel.QuitButton!);
        Driver.Tap(panel.QuitButton!);
        Assert.True(Host.IsQuitRequested);
    }

    /// <summary>
    /// "no" goes straight to the mission. "yes" first brings a second box, whose text depends on
    /// the scripted outcome, and its first button leads on in both cases, so a failed sign-in does
    /// not block the endless mission.
    /// </summary>
    [Theory]
    [InlineData("no", SignInOutcome.Succeeds, false)]
    [InlineData("yes", SignInOutcome.Succeeds, true)]
    [InlineData("yes", SignInOutcome.Fails, true)]
    public void TheEndlessButtonOffersASignInAndEveryAnswerLeadsToTheEndlessMission(string answer, SignInOutcome outcome, bool signsIn)
    {
        var menu = BootToMainMenu();
        // The outcome has to be scripted before the question is answered, since answering yes
        // starts the sign-in.
        Host.Sdk.GameServices.Script.SignIn = outcome;

        Driver.Tap(menu.EndlessButton!);
        var box = StepUntilActive<FrameworkMessageBox>();
        Assert.Equal("Would you like to sign in to Google Play Games to upload your high-scores?", box.Text);
        var answered = answer switch
        {
            "yes" => 0,
            "no" => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(answer), answer, "no such row"),
        };
        Driver.StepUntilTappable(box.Buttons[answered]);
        Driver.Tap(box.Buttons[answered]);

        if (signsIn)
        {
            var answerText = outcome == SignInOutcome.Succeeds ? "Successfully signed in!" : "There was a problem signing in to Google Play Games.\n\nContinue offline?";
            // The question and the answer are both framework boxes, so waiting for the type alone
            // could return the question again. The text tells them apart.
            Host.StepUntil(() => Active is FrameworkMessageBox b && b.Text == answerText, 120, "the sign-in answer");
            box = (FrameworkMessageBox)Active!;
            // The menu's background mission must still be running here: the endless mission starts
            // only once the answer has been acknowledged.
            Assert.Equal("MENU_RACE", MissionManager.Mission?.ID);
            Driver.StepUntilTappable(box.Buttons[0]);
            Driver.Tap(box.Buttons[0]);
        }

        Assert.Equal("ENDLESS_001", MissionManager.Mission?.ID);
        Assert.IsType<DerbyMission>(MissionManager.Mission);
        var cars = StepUntilActive<CarSelectionMenu>();
        Assert.True(cars.ShowNextButton);
        Assert.Equal((false, true), (cars.HeaderCareer!.SceneObject.ActiveSelf, cars.HeaderEndless!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void GarageOpensTheCarSelectionWithoutHeaderOrNextAndBackReturns()
    {
        var menu = BootToMainMenu();

        Driver.Tap(menu.GarageButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        // The same car selection menu serves the garage and the endless mode. From the garage
        // there is no mission to go on to, so neither the Next button nor a header is shown.
        Assert.False(cars.ShowNextButton);
        Assert.Equal((false, false), (cars.HeaderCareer!.SceneObject.ActiveSelf, cars.HeaderEndless!.SceneObject.ActiveSelf));
        Assert.True(PlayerProfileBar.Instance!.SceneObject.ActiveSelf);

        cars.OnButtonBackClicked();
        Assert.Same(menu, StepUntilActive<QvMainMenu>());
    }

    [Fact]
    public void TheLeaderboardButtonSignsInFirstAndThenShowsTheLeaderboard()
    {
        var menu = BootToMainMenu();

        Driver.Tap(menu.SocialButton!);
        // The player starts signed out, so a single tap has to sign in and then open the
        // leaderboard. The frames give both steps time to finish.
        Host.StepFrames(10);

        Assert.True(Host.Sdk.GameServices.IsAuthenticated);
        Assert.NotEmpty(Host.Sdk.Runtime.Calls.Find("gameservices", "ShowLeaderboardUI"));
    }

    [Fact]
    public void TheMultiplayerButtonOpensTheMultiplayerPage()
    {
        var menu = BootToMainMenu();

        Driver.Tap(menu.MultiplayerButton!);

        Assert.Equal(["https://quarvel.example.invalid/multiplayer"], Application.OpenedUrls);
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees the key go down in one frame and up in
    /// the next, and a later call counts as a new press.
    /// </summary>
    private void PressEscape()
    {
        Host.Input.PressKey(Key.Escape);
        Host.StepFrame();
        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrame();
    }
}
