/*
 * Exercises the service the manager has chosen: sign-in, score submission, showing platform
 * screens and activating the plugin. The constructor writes the content and listens for shown
 * screens; each test then sets the SDK script, boots, and steps frames so that the platform's
 * answers can arrive. The fields shown and results gather screens and answers in order, while the
 * recorded SDK calls tell what actually reached the platform.
 */
using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.GameServices;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.GameServices;

public sealed class GameServiceTests : GameServicesTestBase
{
    /// <summary>
    /// Screens the platform opened, in order, as the screen name followed by a space and the ID
    /// when one was passed.
    /// </summary>
    private readonly List<string> shown = [];
    private readonly List<bool> results = [];

    public GameServiceTests()
    {
        // Content has to be written before Boot, which each test calls itself so that it can first
        // change the script or the stored consent.
        AddShippedLikeContent();
        Sdk.ScreenShown += (screen, id) => shown.Add(screen + (id is null ? string.Empty : " " + id));
    }

    [Theory]
    [InlineData(SignInOutcome.Succeeds, true)]
    [InlineData(SignInOutcome.Fails, false)]
    public void SignInAnswersWithThePlatformsFlag(SignInOutcome outcome, bool signedIn)
    {
        Sdk.Script.SignIn = outcome;
        Boot();

        Service.Authenticate(results.Add);
        // The answer does not arrive inside the Authenticate call; frames must be stepped before
        // the callback runs.
        Assert.Empty(results);
        Host.StepFrames(4);

        Assert.Equal([signedIn], results);
        Assert.Equal(signedIn, Service.IsSignedIn);
    }

    [Fact]
    public void ASignedInPlayerIsAuthorizedAtOnceWithoutAskingThePlatform()
    {
        Boot();
        SignIn();

        // No frame is stepped after this, so the answer must come within the call itself. The null
        // callback must be accepted too.
        Service.EnsureAuthorized(results.Add);
        Service.EnsureAuthorized(null);

        Assert.Equal([true], results);
        // The one call is the sign-in made by SignIn; neither EnsureAuthorized added another.
        Assert.Single(Calls(nameof(IGameServicesSdk.Authenticate)));
    }

    [Fact]
    public void AScoreGoesToTheLeaderboardsRemoteIdAndTheAnswerIsLogged()
    {
        Boot();
        SignIn();

        Service.SubmitScore(1234, "ENDLESS_LEVEL_1");
        Host.StepFrames(3);

        var report = Assert.Single(Calls(nameof(IGameServicesSdk.ReportScore)));
        // Recorded arguments are text, and strings keep their quotes, hence the quoted remote ID
        // beside the bare number.
        Assert.Equal(("1234", "\"" + EndlessRemoteId + "\""), (report.Argument("score"), report.Argument("leaderboardId")));
        Assert.Contains($"Score 1234 submitted to leaderboard {{LocalID: ENDLESS_LEVEL_1, RemoteID: {EndlessRemoteId}}}.", Host.Log.Messages());
        Assert.Equal(1234, Assert.Single(Sdk.GetLeaderboard(EndlessRemoteId)).Score);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Two different causes lead to the same warning: the player is not signed in, or is signed in
    /// but the platform refuses the score.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARefusedScoreIsOnlyAWarning(bool signedIn, bool acceptsScores)
    {
        Sdk.Script.AcceptsScores = acceptsScores;
        Boot();
        if (signedIn)
        {
            SignIn();
        }

        Service.SubmitScore(50, "ENDLESS_LEVEL_1");
        Host.StepFrames(3);

        Assert.Contains($"Failed to submit score 50 to leaderboard {{LocalID: ENDLESS_LEVEL_1, RemoteID: {EndlessRemoteId}}}.", Warnings());
        Assert.Empty(Sdk.GetLeaderboard(EndlessRemoteId));
    }

    [Fact]
    public void AScoreWithoutALeaderboardIsAWarningAndReachesNoLeaderboard()
    {
        Boot();
        SignIn();

        // The named argument selects the overload that takes a leaderboard object; a bare null
        // would not say which one is meant.
        Service.SubmitScore(70, leaderboard: null);

        Assert.Equal(["Cannot submit score 70: no leaderboard was given."], Warnings());
        Assert.Empty(Calls(nameof(IGameServicesSdk.ReportScore)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnIdThatIsNotRegisteredSubmitsShowsAndSignsInNothingAndTheSafeShowAnswersFalseAtOnce(bool signedIn)
    {
        Boot();
        if (signedIn)
        {
            SignIn();
        }

        // None of these calls may start a sign-in, even for a signed-out player, because the ID is
        // looked up before anything is asked of the platform.
        Service.SubmitScore(10, "MISSING");
        Service.ShowLeaderboard("MISSING");
        Service.SafeShowLeaderboard("MISSING", results.Add);

        // The caller waiting for the answer goes on; nothing reaches the platform.
        Assert.Equal([false], results);
        // Without a callback the call must still return quietly, and stepping five frames shows
        // that no late second answer reaches results.
        Service.SafeShowLeaderboard("MISSING", null);
        Host.StepFrames(5);
        Assert.Equal([false], results);
        Assert.Empty(Calls(nameof(IGameServicesSdk.ReportScore)));
        // The one call in the signed-in case comes from SignIn above.
        Assert.Equal(signedIn ? 1 : 0, Calls(nameof(IGameServicesSdk.Authenticate)).Count);
        Assert.Empty(shown);
        // The exact list allows two warnings in total, so the unknown ID given to SubmitScore is
        // passed over without one.
        Assert.Equal(["Cannot show leaderboard \"MISSING\": no leaderboard is registered under that ID.", "Cannot show leaderboard \"MISSING\": no leaderboard is registered under that ID."], Warnings());
    }

    // The personalisation record stored before start-up (none, a refusal, consent), and whether consent is
    // given before the player asks to sign in.
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void ThePluginIsActivatedByConsentOrByThePlayersOwnSignInAndByNothingElse(int? stored, bool consentsFirst)
    {
        // The base constructor stored consent, so the record is removed first to make "no record"
        // a real starting state.
        Prefs.DeleteKey(ConsentKey);
        if (stored is { } value)
        {
            Prefs.SetInt(ConsentKey, value);
        }

        var hasConsent = stored == 1;
        Boot();
        Host.StepFrames(5);

        // Of the stored values only 1 activates the plugin at start-up; a stored 0 and a missing
        // record both leave it off.
        Assert.Equal(hasConsent ? 1 : 0, Calls(nameof(IGameServicesSdk.Activate)).Count);

        // A refusal keeps the plugin off; consent activates it once.
        PrivacyOptions.Personalization.SetConsent(false);
        // The count stays as it was: a refusal does not activate the plugin, and after stored
        // consent it does not cause a second activation.
        Assert.Equal(hasConsent ? 1 : 0, Calls(nameof(IGameServicesSdk.Activate)).Count);
        if (consentsFirst)
        {
            PrivacyOptions.Personalization.SetConsent(true);
            Assert.Single(Calls(nameof(IGameServicesSdk.Activate)));
        }

        // Without consent, the player's own sign-in activates it and signs in; it is never activated twice.
        Assert.Empty(Calls(nameof(IGameServicesSdk.Authenticate)));
        // When neither stored nor given consent has activated the plugin, this sign-in does. In
        // the other cases it must find the plugin active and leave the count at one.
        SignIn();
        // Toggling consent after activation must not activate again or start another sign-in.
        PrivacyOptions.Personalization.SetConsent(true);
        PrivacyOptions.Personalization.SetConsent(false);
        PrivacyOptions.Personalization.SetConsent(true);
        Assert.Single(Calls(nameof(IGameServicesSdk.Activate)));
        Assert.Single(Calls(nameof(IGameServicesSdk.Authenticate)));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void OneLeaderboardOpensThePlatformsScreenOfAllLeaderboards()
    {
        Boot();
        SignIn();

        Service.ShowLeaderboard("ENDLESS_LEVEL_1");
        Service.ShowLeaderboards();
        Service.ShowAchievements();

        // The handler would append an ID if the platform had received one; the bare "Leaderboards"
        // for the first call shows that the leaderboard's ID is not passed on.
        Assert.Equal(["Leaderboards", "Leaderboards", "Achievements"], shown);
    }

    [Theory]
    [InlineData(SignInOutcome.Succeeds, true)]
    [InlineData(SignInOutcome.Fails, false)]
    public void SafeShowingSignsInFirstAndShowsOnlyAfterASuccessfulSignIn(SignInOutcome outcome, bool success)
    {
        Sdk.Script.SignIn = outcome;
        Boot();

        Service.SafeShowLeaderboard("ENDLESS_LEVEL_1", results.Add);
        // Nothing may be shown before the sign-in answer arrives in the frames stepped next.
        Assert.Empty(shown);
        Host.StepFrames(4);
        Service.SafeShowLeaderboards(results.Add);
        Host.StepFrames(4);

        Assert.Equal([success, success], results);
        Assert.Equal(success ? ["Leaderboards", "Leaderboards"] : [], shown);
        // After a success the second request finds the player signed in and skips the platform,
        // giving one call. After a failure it tries again, giving two.
        Assert.Equal(success ? 1 : 2, Calls(nameof(IGameServicesSdk.Authenticate)).Count);
    }

    [Fact]
    public void AnswersThePlatformGivesOnAnotherThreadReachTheCallersOnTheMainThread()
    {
        Sdk.Script.CallbackThread = SdkCallbackThread.Sdk;
        Boot();
        var threads = new List<int>();

        Service.Authenticate(_ => threads.Add(Environment.CurrentManagedThreadId));
        // The wait is by condition, not by a fixed frame count, since the answer starts on another
        // thread.
        Host.StepUntil(() => threads.Count == 1, 10, "the sign-in answer");
        Service.SubmitScore(99, "ENDLESS_LEVEL_1");
        Host.StepFrames(4);

        Assert.Equal([Host.Sdk.Runtime.MainThreadId], threads);
        Assert.Contains($"Score 99 submitted to leaderboard {{LocalID: ENDLESS_LEVEL_1, RemoteID: {EndlessRemoteId}}}.", Host.Log.Messages());
    }
}
