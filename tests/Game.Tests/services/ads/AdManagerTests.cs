/*
 * Covers AdManager from its start to the end of a show: when providers are started, how placements
 * and providers are collected, and what a shown ad does to sound, events and restrictions. The
 * constructor prepares one provider and one placement; a test adds its own and starts the manager,
 * often with consent given. The fixture provider writes what it is asked to do into Calls, and
 * requests passed through Track write their callbacks into the calls field. Closes, rewards and
 * pauses reach the game in the next frame, so tests step the host before checking them.
 */
using Game.Tests.Services.Ads.Fixtures;
using Platform.Audio;
using Platform.Hosting;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace Game.Tests.Services.Ads;

public sealed class AdManagerTests : AdsTestBase
{
    private readonly FixtureAdProvider alpha;
    private readonly InterstitialAdPlacement main;
    /// <summary>
    /// Callbacks of tracked requests in the order they ran; kept apart from the provider's own
    /// Calls list.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so changes to alpha and main do not
    /// leak from one test to another.
    /// </summary>
    public AdManagerTests()
    {
        alpha = Provider("Alpha");
        main = Placement("main", alpha);
    }

    [Fact]
    public void WithoutAConsentRecordNothingStartsAndTheFirstAnswerEvenARefusalStartsEveryProviderOnce()
    {
        var beta = Provider("Beta");
        var manager = StartAdManager(main, Placement("other", beta));
        // Several frames pass to show that the start is really held back by the missing answer and
        // is not merely late.
        Host.StepFrames(3);

        Assert.DoesNotContain("Start", alpha.Calls);
        Assert.False(manager.HaveProvidersInitialized);
        Assert.Same(manager, Manager<AdManager>.Instance);
        Assert.True(manager.AreAdsEnabled);

        // A refusal is an answer too: the providers wait for the choice to be made, not for a yes.
        // The later change to true must not start them again.
        Personalization.SetConsent(false);

        Assert.Equal(1, alpha.Calls.Count(c => c == "Start"));
        Assert.Equal(1, beta.Calls.Count(c => c == "Start"));
        Assert.True(manager.HaveProvidersInitialized);
        Assert.Equal(["Alpha Successful", "Beta Successful"], manager.Answers);

        Personalization.SetConsent(true);

        Assert.Equal(1, alpha.Calls.Count(c => c == "Start"));
        Assert.Contains("[Ads] Initializing ad providers...", Host.Log.Messages());
    }

    [Fact]
    public void AStoredRecordStartsTheProvidersOnTheManagersFirstFrame()
    {
        // The record exists before the manager does, so no consent change will arrive to trigger
        // the start; the manager has to find the record in its first frame.
        Personalization.SetConsent(false);
        var manager = StartAdManager(main);
        Assert.DoesNotContain("Start", alpha.Calls);

        Host.StepFrame();

        Assert.Contains("Start", alpha.Calls);
        Assert.True(manager.HaveProvidersInitialized);
    }

    [Fact]
    public void AProviderNamedByTwoPlacementsIsAddedAndStartedOnceAndGetsBothInLoadOrder()
    {
        var manager = StartWithConsent(main, Placement("second", alpha));

        Assert.Equal([alpha], manager.AdProviders);
        Assert.Equal([main.Id, "second"], manager.AdPlacements.Select(p => p.Id));
        Assert.Equal(["main", "second"], alpha.AdPlacements.Select(p => p.Id));
        // The order matters: the provider is set up, then receives its placements, then starts,
        // and caching is requested only after a successful answer.
        Assert.Equal(
            ["SetUp", "Placement main", "Placement second", "Start", "Answered Successful", "Cache main", "Cache second"],
            alpha.Calls);
        Assert.True(alpha.IsAdCached(main));
        Assert.Contains("[Ads] Added ad provider \"Alpha\" (enabled).", Host.Log.Messages());
        Assert.Contains("[Ads] Caching 2 ad placement(s) for ad provider \"Alpha\"...", Host.Log.Messages());
        Assert.Contains("[Ads] Ads are enabled.", Host.Log.Messages());
    }

    [Fact]
    public void AnUnavailableProviderIsAskedToStartButNeitherSetUpNorFollowed()
    {
        var offline = Provider("Offline", p => p.IsAvailable = false);
        var silent = Provider("Silent", p => p.IsAvailable = false);
        // Silent never answers, yet HaveProvidersInitialized becomes true, because unavailable
        // providers are not waited for. Offline does answer, but the answer is missing from
        // manager.Answers.
        silent.Answer = null;
        var manager = StartWithConsent(Placement("main", offline, silent, alpha));

        Assert.Equal(["Placement main", "Start", "Answered Successful"], offline.Calls);
        Assert.Equal(InitializationResultType.Successful, offline.InitializationResult.Type);
        Assert.Equal(["Alpha Successful"], manager.Answers);
        Assert.True(manager.HaveProvidersInitialized);
        Assert.Contains("[Ads] Added ad provider \"Offline\" (disabled).", Host.Log.Messages());

        // Not followed: its placements were never cached for it by the manager.
        Assert.DoesNotContain("Cache main", offline.Calls);
    }

    [Fact]
    public void AFailedStartCountsAsAnAnswerButTheProviderNeverBecomesReady()
    {
        // Two notions are kept apart here: HasInitialized means that an answer came, whatever it
        // was, while caching and showing need a successful one.
        alpha.Answer = InitializationResultType.Failed;
        var manager = StartWithConsent(main);

        Assert.True(manager.HaveProvidersInitialized);
        Assert.True(alpha.HasInitialized);
        Assert.DoesNotContain("Cache main", alpha.Calls);
        // Checked with no restrictions in the mask, so the provider's state is left as the reason
        // for the error.
        var command = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.None));
        Assert.Equal(AdErrorType.ProviderNotInitialized, Assert.Single(command.AdProviderPreparationResults).Error.Type);
    }

    [Fact]
    public void AnAvailableProviderThatNeverAnswersKeepsTheProvidersUninitialisedForTheRun()
    {
        // Being available, this provider is waited for, and there is no timeout within the ten
        // frames. One silent provider is enough to keep the flag false, although Alpha has
        // answered.
        var silent = Provider("Silent", p => p.Answer = null);
        var manager = StartWithConsent(main, Placement("other", silent));
        Host.StepFrames(10);

        Assert.False(manager.HaveProvidersInitialized);
        Assert.Equal(["Alpha Successful"], manager.Answers);
    }

    [Fact]
    public void ADestroyedProviderCountsAsAbsent()
    {
        var silent = Provider("Silent", p => p.Answer = null);
        var placement = Placement("main", silent, alpha);
        var manager = StartAdManager(placement);
        // Destroyed after the manager was created but before consent, so the provider goes missing
        // between being named by a placement and being started.
        Platform.Scenes.EngineObject.DestroyImmediate(silent.SceneObject);

        Personalization.SetConsent(true);

        Assert.DoesNotContain("Start", silent.Calls);
        Assert.True(manager.HaveProvidersInitialized);
        var command = manager.BuildShowCommand(new AdShowParameters(placement, AdRestrictionMask.All));
        Assert.Same(alpha, command.AdProvider);
        // Entry 0 belongs to the destroyed provider, which the placement names first. It is
        // reported as not initialised and the choice falls through to alpha.
        Assert.Equal(AdErrorType.ProviderNotInitialized, command.AdProviderPreparationResults[0].Error.Type);
    }

    [Fact]
    public void WithNoProviderToWaitForTheProvidersCountAsInitialisedOnceStarted()
    {
        // Even with nothing to wait for, the flag stays false until consent triggers the start; an
        // empty provider list alone does not set it.
        var manager = StartAdManager(Placement("empty"));
        Host.StepFrame();
        Assert.False(manager.HaveProvidersInitialized);

        Personalization.SetConsent(true);

        Assert.True(manager.HaveProvidersInitialized);
        Assert.Empty(manager.AdProviders);
    }

    [Fact]
    public void ADuplicateIdKeepsTheFirstPlacementAndAnEntryWithoutProviderIsReported()
    {
        var beta = Provider("Beta");
        // Shares its id with main but has its own provider and name, so the test can tell which
        // placement was kept and the warning can name the refused one.
        var copy = Placement("main", beta);
        copy.Name = "CopyPlacement";
        var holed = Placement("holed", null, alpha);
        var manager = StartWithConsent(main, copy, holed);

        Assert.Equal(
            [
                "[Ads] Could not add ad placement \"CopyPlacement\" because an ad placement with ID \"main\" has already been added",
                "[Ads] Found a null ad provider on ad placement \"holedPlacement\".",
            ],
            Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.True(manager.TryGetAdPlacement("main", out var found));
        Assert.Same(main, found);
        Assert.False(manager.TryGetAdPlacement("missing", out _));
        Assert.Empty(beta.AdPlacements);

        // The provider of the refused copy was still collected; the holed placement is served by its other entry.
        Assert.Contains(beta, manager.AdProviders);
        Assert.Same(alpha, manager.BuildShowCommand(new AdShowParameters(holed, AdRestrictionMask.All)).AdProvider);
    }

    [Fact]
    public void ShowingWithoutALoadedAdLogsTheErrorEndsTheRequestOnceAndAsksForAnAd()
    {
        alpha.LoadsAtOnce = false;
        var manager = StartWithConsent(main);
        var command = manager.BuildShowCommand(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        // No ad is loaded, so the command is made valid by hand and given a provider. That carries
        // it past the preparation and into the show itself, where the missing ad is noticed.
        command.IsValid = true;
        command.AdProvider = alpha;
        alpha.Calls.Clear();

        var result = manager.ShowAd(command);

        // Success here does not mean that an ad appeared: the request just finishes, without
        // opened or closed, and the show count stays 0.
        Assert.True(result.WasSuccessful);
        Assert.Equal(["finished"], calls);
        Assert.Equal(["Cache main"], alpha.Calls);
        Assert.Equal(0, main.Restrictions.ShowCount);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Error), e => e.Message == "[Ads] Can't show ad \"main\": Ad not cached" && e.Context == "mainPlacement");
        Host.StepFrames(2);
        Assert.Single(calls);
    }

    [Fact]
    public void AnOpenedAdMutesTheListenerAndTheFirstCloseGivesBackTheVolumeOfBefore()
    {
        var beta = Provider("Beta");
        var rewarded = Placement<RewardedAdPlacement>("rewarded", beta);

        // Not full screen: the interstitial may open over it.
        rewarded.Type = AdType.Adverty;
        var manager = StartWithConsent(main, rewarded);
        // Showing the rewarded ad restarts the global interval, which would otherwise hold back
        // the interstitial that follows at once.
        manager.AdShowModule!.GlobalRestrictions.IntervalSettings = default;
        // A value other than 0 and 1 tells a restored volume apart from both mute and the default.
        AudioListener.Volume = 0.4f;

        Assert.True(manager.ShowAd(new AdShowParameters(rewarded, AdRestrictionMask.None)).WasSuccessful);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(manager.ShowAd(main, "first").WasSuccessful);
        // The second ad opens while the volume is already 0. If that 0 were saved as the volume to
        // return to, the game would stay silent after the closes.
        Assert.Equal(0f, AudioListener.Volume);

        beta.Close();
        // The close is queued, so the sound is still off until the next frame. It then returns to
        // 0.4 although alpha's ad is still open, and alpha's own close changes nothing more.
        Assert.Equal(0f, AudioListener.Volume);
        Host.StepFrame();

        Assert.Equal(0.4f, AudioListener.Volume);
        Assert.False(manager.IsShowingFullScreenAd);
        alpha.Close();
        Host.StepFrame();
        Assert.Equal(0.4f, AudioListener.Volume);
        Assert.Equal(AdType.None, manager.AdShowModule.CurrentShowingAdType);
    }

    /// <summary>
    /// The placement is a RewardedAdPlacement in each row, so the flag must follow the type that
    /// was set and not the class of the placement.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, true)]
    [InlineData(AdType.AppOpenAd, true)]
    [InlineData(AdType.Adverty, false)]
    [InlineData(AdType.PlayOn, false)]
    [InlineData(AdType.Banner, false)]
    public void OnlyAnInterstitialOrAppOpenAdCountsAsFullScreen(AdType type, bool isFullScreen)
    {
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);
        rewarded.Type = type;
        var manager = StartWithConsent(rewarded);

        Assert.True(manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None))).WasSuccessful);

        Assert.Equal(isFullScreen, manager.IsShowingFullScreenAd);
        Assert.Equal(type, manager.AdShowModule!.CurrentShowingAdType);
        alpha.Close();
        Host.StepFrame();
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(["opened", "finished", "closed"], calls);
    }

    [Fact]
    public void AShowStepThatThrowsEndsTheShowAsAClosedAdOnce()
    {
        // The exception comes after the ad was reported as opened, so the show has to be wound up
        // in full: finished and closed run, the sound returns and the provider lets go of the
        // request.
        alpha.ThrowsOnShow = true;
        var manager = StartWithConsent(main);
        var closedEvents = 0;
        AdManager.OnAdClosed += _ => closedEvents++;

        var result = manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        // The extra frames would reveal a second close; both the request's callback and the event
        // must fire a single time.
        Host.StepFrames(2);

        Assert.True(result.WasSuccessful);
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Equal(1, closedEvents);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Null(alpha.CurrentAdShowParameters);
        // A show that broke off still counts as one, unlike a show refused for want of a loaded
        // ad.
        Assert.Equal(1, main.Restrictions.ShowCount);
        Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
    }

    [Fact]
    public void AThrowingRequestHandlerNeitherKeepsTheGameMutedNorTheFullScreenFlagSet()
    {
        var manager = StartWithConsent(main);
        var closedEvents = 0;
        AdManager.OnAdClosed += _ => closedEvents++;
        var request = Track(new AdShowParameters(main, AdRestrictionMask.All));
        // Replaces the handler set by Track, which is why "finished" is missing from the list
        // below. The close must go on after this exception, as closed, the event and the sound all
        // come later.
        request.OnFinished = () => throw new InvalidOperationException("finished handler failed");

        manager.ShowAd(request);
        alpha.Close();
        Host.StepFrame();

        Assert.Equal(["opened", "closed"], calls);
        Assert.Equal(1, closedEvents);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
    }

    [Fact]
    public void TheStaticEventsFollowEveryAdAndTheStartedProvidersFollowThem()
    {
        // Idle never answers, so it does not count as started and must hear neither the ad events
        // nor the pause.
        var idle = Provider("Idle", p => p.Answer = null);
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);
        var manager = StartWithConsent(rewarded, Placement("other", idle));
        var events = new List<string>();
        AdManager.OnAdOpened += p => events.Add("opened " + p?.AdPlacement?.Id);
        AdManager.OnAdClosed += p => events.Add("closed " + p?.AdPlacement?.Id);
        AdManager.OnAdRewarded += (p, r) => events.Add("rewarded " + r.Type + " " + r.Amount);
        AdManager.OnAppPauseChanged += pause => events.Add("pause " + pause);
        // Removes the start-up calls, so the list compared below holds what happened from the show
        // on.
        alpha.Calls.Clear();

        manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None)));
        alpha.Reward(new AdRewardDescriptor("coins", 5));
        alpha.Close();
        Assert.Equal(["opened rewarded"], events);
        // Runs the queued reward and close together. The pause is set after this frame and so
        // needs another one before it is reported.
        Host.StepFrame();
        Application.SetPaused(true);
        Assert.DoesNotContain("pause True", events);
        Host.StepFrame();

        // The dispatcher runs the newest queued action first: the close was reported after the reward.
        Assert.Equal(["opened rewarded", "closed rewarded", "rewarded coins 5", "pause True"], events);
        Assert.Equal(["opened", "finished", "closed", "rewarded coins"], calls);
        // The providers hear that an ad opens before alpha is told to show it. The reward adds no
        // entry here.
        Assert.Equal(["AnyOpened", "Show rewarded", "AnyClosed", "Pause True"], alpha.Calls);
        Assert.DoesNotContain(idle.Calls, c => c.StartsWith("Pause", StringComparison.Ordinal) || c.StartsWith("Any", StringComparison.Ordinal));
    }

    [Fact]
    public void APlacementsAvailabilityCheckHonoursItsKindAndTheScreen()
    {
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);
        var appOpen = Placement<AppOpenAdPlacement>("appOpen", alpha);
        var manager = StartWithConsent(main, rewarded, appOpen);
        Assert.True(main.CanShow());
        Assert.True(rewarded.IsRewarded);
        Assert.False(main.IsRewarded);

        // A rewarded ad on screen (type Adverty: not full screen) restarts the global interval.
        rewarded.Type = AdType.Adverty;
        manager.ShowAd(new AdShowParameters(rewarded, AdRestrictionMask.None));
        // Loads an ad for the placement just shown, so a missing ad cannot be what decides its
        // check below.
        alpha.SetLoaded(rewarded);
        Assert.False(manager.IsShowingFullScreenAd);
        // Main alone is held back by the global interval; the rewarded and the app-open placement
        // may show in spite of it.
        Assert.False(main.CanShow());
        Assert.True(rewarded.CanShow());
        Assert.True(appOpen.CanShow());

        // While a full-screen ad is on screen nothing can be shown.
        alpha.Close();
        Host.StepFrame();
        manager.ShowAd(new AdShowParameters(appOpen, AdRestrictionMask.None));
        Assert.True(manager.IsShowingFullScreenAd);
        Assert.False(rewarded.CanShow());

        // The checks are quiet: no show report.
        Assert.Equal(2, AdsLines().Count(l => l.StartsWith("[Ads] [Ad show result]", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShowingAPlacementByValueHonoursEveryRestrictionAndCarriesThePlacementValue()
    {
        var manager = StartWithConsent(main);

        // The short overload builds the request itself. The string ends up in the parameters under
        // "placement_value", and the same request object reaches the provider.
        var result = manager.ShowAd(main, "main_menu");

        var request = result.AdShowCommand!.AdShowParameters!;
        Assert.True(result.WasSuccessful);
        Assert.Equal(AdRestrictionMask.All, request.AdRestrictionMask);
        Assert.True(request.SaveAsLastShown);
        Assert.False(request.SuppressLogging);
        Assert.Equal("main_menu", request.Parameters!["placement_value"]);
        Assert.Same(request, alpha.CurrentAdShowParameters);
        Assert.Same(main, alpha.AdPlacement);
    }

    [Fact]
    public void AProviderWhoseSetUpThrowsIsStillListedAndStarted()
    {
        // The exception is logged once and does not stop the loop: alpha is still started and
        // counted, and Beta behind it is added as usual.
        alpha.ThrowsOnSetUp = true;
        var beta = Provider("Beta");
        var manager = StartWithConsent(main, Placement("other", beta));

        Assert.Equal([alpha, beta], manager.AdProviders);
        Assert.Contains("Start", alpha.Calls);
        Assert.True(manager.HaveProvidersInitialized);
        Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
    }

    [Fact]
    public void BlockingAComingSessionReachesEveryStartedEntryProviderAndTheBaseOnlyWarns()
    {
        // The placement names two providers, but this one never answers, so each call gives a
        // single warning that the operation is not implemented.
        var idle = Provider("Idle", p => p.Answer = null);
        var placement = Placement("main", alpha, idle);
        var manager = StartWithConsent(placement);

        manager.BlockComingSession(placement);
        manager.UnblockComingSession(placement);

        // Just the last six lines are compared, three for the block and three for the unblock,
        // because the start has already written ad lines of its own.
        Assert.Equal(
            [
                "[Ads] The \"main\" ad coming session blocked",
                "[Ads] Can't block the ad \"Interstitial\" coming session because it is method not implemented",
                "[Ads] The \"main\" ad coming session blocked",
                "[Ads] The \"main\" ad coming session unblocked",
                "[Ads] Can't unblock the ad \"Interstitial\" coming session because it is method not implemented",
                "[Ads] The \"main\" ad coming session unblocked",
            ],
            AdsLines()[^6..]);
    }

    /// <summary>
    /// Overwrites all four callbacks and returns the same request, so it can wrap a constructor
    /// call. A test that needs its own handler must set it afterwards. A reward is noted by type
    /// without its amount, so five coins appear as "rewarded coins".
    /// </summary>
    private AdShowParameters Track(AdShowParameters request)
    {
        request.OnOpened = () => calls.Add("opened");
        request.OnClosed = () => calls.Add("closed");
        request.OnFinished = () => calls.Add("finished");
        request.OnRewarded = reward => calls.Add("rewarded " + reward.Type);
        return request;
    }
}
