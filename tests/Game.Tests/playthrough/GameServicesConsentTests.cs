using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.GameServices;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;

namespace Game.Tests.Playthrough;

/// <summary>
/// The shipped game's platform game services and the player's consent: nothing reaches the platform's
/// game-services plugin before the privacy policy is agreed to, and the main menu's leaderboard button works
/// once it is.
/// </summary>
public sealed class GameServicesConsentTests : PlaythroughTestBase
{
    private SdkCallRecord Calls => Current.Sdk.Runtime.Calls;

    private IReadOnlyList<SdkCallEntry> GameServicesCalls => Calls.Find(StandInGameServicesSdk.SdkName, kind: SdkEntryKind.Call);

    [Fact]
    public void ThePluginIsActivatedOnlyOnceThePrivacyPolicyIsAgreedToAndTheLeaderboardButtonThenSignsInAndShowsIt()
    {
        Current.LoadFirstScene();
        StepUntilScene("MainMenu", 1200);
        var privacy = StepUntilActive<PrivacyPolicyMenu>();
        Driver.StepUntilTappable(privacy.AgreeCheckbox!);
        Current.StepFrames(60);
        Assert.Empty(GameServicesCalls);
        Assert.False(Current.Sdk.GameServices.IsActivated);

        Driver.Tap(privacy.AgreeCheckbox!);
        Driver.Tap(privacy.ContinueButton!);
        var mainMenu = StepUntilActive<QvMainMenu>();
        Assert.Equal([nameof(IGameServicesSdk.Activate)], GameServicesCalls.Select(c => c.Name));
        Assert.Equal(1, Prefs.GetInt("PRIVACY_CONSENT_PERSONALIZATION", -1));

        // The new player's main-tutorial question over the main menu: "No".
        Current.StepFrames(2);
        Tap(Assert.IsType<TutorialMessageBox>(TutorialStep.MessageBox).Buttons[1]);
        Current.StepUntil(() => !TutorialManager.IsTutorialInProgress, 2, "the tutorial to end");

        var shown = new List<GameServicesScreen>();
        Current.Sdk.GameServices.ScreenShown += (screen, _) => shown.Add(screen);
        Current.Sdk.Runtime.Calls.Clear();
        Tap(mainMenu.SocialButton!);
        Current.StepUntil(() => shown.Count > 0, 60, "the leaderboard screen");

        Assert.Equal([nameof(IGameServicesSdk.Authenticate), nameof(IGameServicesSdk.ShowLeaderboardUI)], GameServicesCalls.Select(c => c.Name));
        Assert.Equal([GameServicesScreen.Leaderboards], shown);
        Assert.True(Current.Sdk.GameServices.IsAuthenticated);
        Assert.Same(mainMenu, Active);
        Assert.Empty(Warnings());
    }
}
