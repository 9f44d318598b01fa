/*
 * Drives the splash frame by frame and checks when it leaves for its continue scene, which consent
 * mode and status it keeps and what it logs. ConfigureSplash and the consent script are set before
 * BootSplash; a test then serves a mode, reports a fetch status through Remote and lets
 * StepUntilScene step frames and return their number. The ranges rest on 60 frames a second, so a
 * tenth of a second is 6 frames and half a second is 30. The kept mode and status are static and
 * outlive the splash scene.
 */
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.Consent;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Splash;

/// <summary>The splash's waits: a tenth of a second, the ad providers when asked, then the remote configuration's fetch.</summary>
public sealed class SplashManagerTests : SplashTestBase
{
    public SplashManagerTests() => AddRemoteConfig();

    [Theory]
    [InlineData(FetchStatus.Fetched)]
    [InlineData(FetchStatus.Failed)]
    public void TheSplashListensForTheFetchAfterATenthOfASecondIgnoresPendingAndGoesOnAtItsOutcome(FetchStatus outcome)
    {
        BootSplash();
        ServeConsentMode("none");
        // One frame more than the 6 of the first wait, so the fetch has been started and the
        // splash is listening.
        Host.StepFrames(7);
        Assert.True(Remote.HasFetched);

        // Pending is no outcome: half a second later the mode is still unset and the splash is
        // still the active scene.
        Remote.Report(FetchStatus.Pending);
        Host.StepFrames(30);
        Assert.Null(SplashManager.consentMode);
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);

        Remote.Report(outcome);
        // The mode is kept within the report call, with no frame in between; only the scene change
        // takes further frames.
        Assert.Equal("none", SplashManager.consentMode);
        StepUntilScene("Next");

        Assert.Equal(0, WaitingLines());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AFetchOverBeforeTheSplashListensStillLetsItGoOn()
    {
        BootSplash();
        ServeConsentMode("none");
        Remote.Report(FetchStatus.Fetched);
        // Half of the first wait. The outcome is already in before the splash listens and no
        // second report follows, so the splash has to find it by itself.
        Host.StepFrames(3);
        Assert.Null(SplashManager.consentMode);

        StepUntilScene("Next");
        Assert.Equal("none", SplashManager.consentMode);
    }

    [Fact]
    public void WithoutARemoteConfigurationTheSplashGoesOnAfterItsTenthOfASecond()
    {
        // Takes back what the constructor added, and has to do so before BootSplash starts the
        // core.
        File.Delete(Path.Combine(ContentRoot, "Assets", "Managers", "RemoteConfigManager.json"));
        BootSplash();

        Assert.InRange(StepUntilScene("Next"), 6, 14);
        // The mode becomes the empty text and not null, which is what it holds before the splash
        // has decided.
        Assert.Equal(string.Empty, SplashManager.consentMode);
        Assert.Empty(Warnings());
    }

    public static TheoryData<bool, bool, bool> AdWaits => new()
    {
        // ads enabled, consent record (so the providers start) → the splash waits out the whole time.
        { true, false, true },
        { false, false, false },
        { true, true, false },
    };

    [Theory]
    [MemberData(nameof(AdWaits))]
    public void TheSplashWaitsForTheAdProvidersOnlyWhileAdsAreOnAndTheyHaveNotStarted(bool adsEnabled, bool hasConsentRecord, bool waitsOut)
    {
        AddManagerTemplate("AdManager", "Game.Tests.Services.Ads.Fixtures.FixtureAdManager", $$""" "AdsEnabled": {{(adsEnabled ? "true" : "false")}} """);
        if (hasConsentRecord)
        {
            // The record has to exist before the boot, since the ad providers start only with it.
            Platform.Preferences.Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        }

        ConfigureSplash = s =>
        {
            s.WaitForAdProviders = true;
            s.MaxWaitTime = 0.5f;
        };
        BootSplash();
        ServeConsentMode("none");

        if (waitsOut)
        {
            // 0.1 s, then 0.5 s of waiting a frame at a time; the fetch is never waited for.
            var frames = StepUntilScene("Next");
            Assert.InRange(frames, 36, 48);
            // Half a second of waiting is about 30 frames, with one waiting line for each.
            Assert.InRange(WaitingLines(), 29, 32);
            Assert.Equal(["Forcing transition from splash scene because the max wait time was exceeded (0.5 seconds)."], Warnings());
            Assert.False(Remote.IsFetchOver);
            return;
        }

        // Within the fetch's own wait of 0.5 s.
        Host.StepFrames(30);
        // About 6 of the 30 frames went to the first wait, leaving some 24 of the fetch's own 30,
        // so the report below still comes before the limit.
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");
        Assert.Equal(0, WaitingLines());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TheContinueSceneCanBeReachedThroughTheLoadingSceneAsALevelIs()
    {
        ConfigureSplash = s => s.ContinueThroughLoadingScene = true;
        BootSplash();
        ServeConsentMode("none");
        Remote.Report(FetchStatus.Fetched);

        StepUntilScene("LoadingScreen");
        // While the loading scene is active, the real target is kept here.
        Assert.Equal("Next", UlvaneCore.PendingScene);
        StepUntilScene("Next");
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The mode is compared exactly: "TCF2" in capitals counts as outside the mode, as the empty
    /// text does.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("TCF2")]
    [InlineData("")]
    public void OutsideTheTcf2ModeTheConsentPlatformIsSetUpButNotStartedAndTheSplashGoesOnAtOnce(string mode)
    {
        BootSplash();
        ServeConsentMode(mode);
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");

        Assert.Equal(mode, SplashManager.consentMode);
        Assert.Null(SplashManager.consentReadyStatus);
        Assert.Equal(0, ConsentCalls(nameof(IConsentPlatformSdk.Initialize)));
        // Being set up means that the settings id and the mediation flag have been handed over,
        // although Initialize was not called.
        Assert.Equal(SettingsId, Consent.SettingsId);
        Assert.True(Consent.ConsentMediation);

        // The platform's object outlives the splash scene.
        Assert.NotNull(SceneObject.Find("/" + SplashManager.ConsentPlatformObjectName)?.GetComponent<ConsentPlatformComponent>());
    }

    /// <summary>
    /// The platform may answer on the main thread or on its own; both rows expect the same scene
    /// change and the same kept status.
    /// </summary>
    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Sdk)]
    public void InTheTcf2ModeTheSplashGoesOnOnceThePlatformIsReadyAndKeepsItsStatus(SdkCallbackThread thread)
    {
        Consent.Script.CallbackThread = thread;
        Consent.Script.ShouldCollectConsent = true;
        BootSplash();
        ServeConsentMode("tcf2");
        Remote.Report(FetchStatus.Fetched);
        // Enough frames to pass the first wait and call Initialize once, but not enough for the
        // platform's answer, so the splash must still be waiting.
        Host.StepFrames(20);

        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.Equal(1, ConsentCalls(nameof(IConsentPlatformSdk.Initialize)));
        Assert.Null(SplashManager.consentReadyStatus);

        StepUntilScene("Next");
        Assert.True(SplashManager.consentReadyStatus?.ShouldCollectConsent);
        Assert.Equal("tcf2", SplashManager.consentMode);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void APlatformThatFailsToStartIsAnErrorAndTheSplashStillGoesOn()
    {
        Consent.Script.Initialization = ConsentInitOutcome.Error;
        Consent.Script.ErrorMessage = "no settings";
        BootSplash();
        ServeConsentMode("tcf2");
        // A failed fetch does not keep the splash from using the served mode: the platform is
        // started all the same, and its error is what gets logged.
        Remote.Report(FetchStatus.Failed);
        StepUntilScene("Next");

        Assert.Null(SplashManager.consentReadyStatus);
        Assert.Contains("The consent platform could not start: no settings", Warnings());
    }

    [Fact]
    public void ASecondSplashInTheSameRunDoesNotStartThePlatformAgain()
    {
        BootSplash();
        ServeConsentMode("tcf2");
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");
        var status = SplashManager.consentReadyStatus;

        // No new report is made for the second visit; the outcome of the first fetch still lets
        // the splash go on.
        SceneManager.LoadScene("Splash");
        Host.StepFrame();
        StepUntilScene("Next");

        Assert.Equal(1, ConsentCalls(nameof(IConsentPlatformSdk.Initialize)));
        // The very same object is expected, so the second splash neither replaced nor cleared the
        // status.
        Assert.Same(status, SplashManager.consentReadyStatus);
        Assert.Empty(Warnings());
    }
    [Theory]
    [InlineData(ConsentInitOutcome.Ready)]
    [InlineData(ConsentInitOutcome.Error)]
    public void APlatformThatAnswersAfterTheLimitIsGoneOnWithoutAndItsLateAnswerChangesNothing(ConsentInitOutcome answer)
    {
        Consent.Script.Initialization = answer;
        // Two seconds are 120 frames, far beyond the limit of 0.5 s set below.
        Consent.Script.InitializeLatency = SdkLatency.Seconds(2);
        ConfigureSplash = s => s.MaxWaitTime = 0.5f;
        BootSplash();
        ServeConsentMode("tcf2");
        Remote.Report(FetchStatus.Fetched);

        // 6 frames of first wait and 30 up to the limit give 36.
        Assert.InRange(StepUntilScene("Next"), 30, 40);
        // Another 2.5 s, long enough for the late answer to arrive while "Next" is active.
        Host.StepFrames(150);

        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        // A second line would mean that the late answer had made the splash change the scene
        // again.
        Assert.Single(Host.Log.Messages(), m => m == "--- Scene changed to \"Next\" ---");
        Assert.Null(SplashManager.consentReadyStatus);
        // The platform's own line on its failure may follow; the splash says nothing more.
        Assert.Equal("The consent platform has not answered within 0.5 seconds; going on without its ready status.", Warnings()[0]);
        Assert.DoesNotContain(Warnings(), w => w.StartsWith("The consent platform could not start", StringComparison.Ordinal));
    }

    /// <summary>
    /// Not a number, a negative value and infinity are each replaced by 10 seconds, and the log
    /// names the rejected value.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void AWaitLimitThatIsNoNumberOfSecondsCountsAsTheDefault(float maxWaitTime)
    {
        ConfigureSplash = s => s.MaxWaitTime = maxWaitTime;
        BootSplash();

        // The fetch never reports: 0.1 s, then the default 10 s.
        var frames = Host.StepUntil(() => SceneManager.ActiveScene.Name == "Next", 700, "the scene \"Next\"");
        // 6 + 600 = 606 frames, with a few more allowed for the scene change.
        Assert.InRange(frames, 606, 612);
        Assert.Equal(
            [
                "The splash's MaxWaitTime (" + maxWaitTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") is no number of seconds; each wait lasts at most 10 seconds.",
                "Forcing transition from splash scene because the max wait time was exceeded (10 seconds).",
            ],
            Warnings());
    }

    /// <summary>
    /// The splash does not get stuck on a scene it cannot load: it logs one error that names the
    /// scene and goes to the main menu.
    /// </summary>
    [Fact]
    public void AContinueSceneOutsideTheBuildListGivesAnErrorAndTheMainMenu()
    {
        ConfigureSplash = s => s.ContinueScene = "Nowhere";
        BootSplash();
        ServeConsentMode("none");
        Remote.Report(FetchStatus.Fetched);

        StepUntilScene(UlvaneCore.MainMenuScene);
        Assert.Equal(["The splash's continue scene \"Nowhere\" is not in the build list; loading \"MainMenu\" instead."], Warnings());
    }
}
