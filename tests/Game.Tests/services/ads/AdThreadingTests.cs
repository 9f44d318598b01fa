using Game.Tests.Services.Ads.Fixtures;
using Platform.Audio;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads;

/// <summary>Notifications from the SDK thread of the host's stand-ins reach the game on the main thread.</summary>
public sealed class AdThreadingTests : AdsTestBase
{
    /// <summary>
    /// Names of the request handlers that ran, in order; a repeated or missing call changes the
    /// sequence the tests compare.
    /// </summary>
    private readonly List<string> calls = new();
    /// <summary>
    /// Runs parallel to calls: the entry at an index is the managed thread on which the call at
    /// that index was handled.
    /// </summary>
    private readonly List<int> handlerThreads = new();

    private int MainThread => Host.Sdk.Runtime.MainThreadId;

    private int SdkThread => Host.Sdk.Runtime.SdkThreadId;

    [Fact]
    public void AStartAnsweredOnTheSdkThreadIsHandledOnTheMainThread()
    {
        // The answer is scheduled one frame after the start, so the single frame stepped by
        // StartWithConsent starts the provider but leaves it unanswered.
        var provider = Provider("Alpha", p => p.AnswersOnSdkThread = true);
        var manager = StartWithConsent(Placement("main", provider));
        Assert.False(manager.HaveProvidersInitialized);

        Host.StepFrame();

        Assert.True(manager.HaveProvidersInitialized);
        Assert.Equal(["Alpha Successful"], manager.Answers);
        Assert.Equal([MainThread], manager.AnswerThreads);
        Assert.Contains("Cache main", provider.Calls);
    }

    [Fact]
    public void AnInterstitialShownThroughTheMediationStandInEndsOnceOnTheMainThread()
    {
        var provider = StartMediation(out var manager, out var main, out _);
        var request = Track(new AdShowParameters(main, AdRestrictionMask.All));
        var closedEvents = new List<int>();
        AdManager.OnAdClosed += _ => closedEvents.Add(Environment.CurrentManagedThreadId);

        Assert.True(manager.ShowAd(request).WasSuccessful);
        // No frame has been stepped since ShowAd, so the opened handler does not wait for one.
        Assert.Equal(["opened"], calls);
        Host.StepUntil(() => Host.Sdk.AdMediation.ShowingAdUnitId is null && calls.Contains("finished"), 40, "the ad to close");

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.All(handlerThreads, thread => Assert.Equal(MainThread, thread));
        Assert.Equal([MainThread], closedEvents);
        // The leading space makes the whole id match: with SDK thread 2, "Hidden 12" ends with "2"
        // but not with " 2".
        Assert.All(provider.Notifications, n => Assert.EndsWith(" " + SdkThread, n, StringComparison.Ordinal));
        Assert.Equal(["Started", "Displayed", "Hidden"], provider.Notifications.Select(n => n.Split(' ')[0]));
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void TheScreenIsHeldFromTheDisplayUntilTheHiddenReport()
    {
        // The outcome is scripted before the show, so the ad stays up until CloseShowingAd is
        // called below.
        Host.Sdk.AdMediation.Script.DefaultUnit.Show = AdShowOutcome.NeverCloses;
        StartMediation(out var manager, out var main, out _);

        manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        Host.StepFrames(8);

        Assert.True(manager.IsShowingFullScreenAd);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(["opened"], calls);

        Assert.True(Host.Sdk.AdMediation.CloseShowingAd());
        Host.StepFrames(2);

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void ARewardGrantedOnTheSdkThreadIsPaidOnTheMainThread()
    {
        StartMediation(out var manager, out _, out var rewarded);
        var request = Track(new AdShowParameters(rewarded, AdRestrictionMask.None));

        Assert.True(manager.ShowAd(request).WasSuccessful);
        Host.StepUntil(() => calls.Contains("closed"), 40, "the rewarded ad to close");

        // Track builds this text from the reward's type and amount, here "coins" and 1. Single
        // with a condition fails on none and on two, so a reward paid twice is caught; its place
        // among the other calls is not checked.
        Assert.Single(calls, c => c == "rewarded coins 1");
        Assert.Single(calls, c => c == "finished");
        Assert.All(handlerThreads, thread => Assert.Equal(MainThread, thread));
    }

    [Fact]
    public void AnAdThatFailsToDisplayEndsThroughTheClosedPath()
    {
        // The provider passes a failed display to the same OnAdClosedInternal as a hidden ad, so
        // the request ends with the usual three calls and the sound comes back.
        Host.Sdk.AdMediation.Script.DefaultUnit.NextShows.Enqueue(AdShowOutcome.DisplayFails);
        StartMediation(out var manager, out var main, out _);

        manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        Host.StepFrames(3);

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void AnOpeningReportedOffTheMainThreadAfterWhichTheAdClosesInTheSameFrameDoesNotReopen()
    {
        var provider = Provider("Alpha");
        var rewarded = Placement<RewardedAdPlacement>("rewarded", provider);
        var manager = StartWithConsent(rewarded);
        manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None)));

        // Showing on this provider raises nothing by itself. Both notifications are scheduled for
        // the next frame, opening first, so one step delivers the pair. An opening applied after
        // the close would leave the ad marked as showing and the volume at 0.
        FixtureAdProvider.OnSdkThread("opened", provider.Open);
        FixtureAdProvider.OnSdkThread("closed", provider.Close);
        Host.StepFrame();

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.All(handlerThreads, thread => Assert.Equal(MainThread, thread));
    }

    /// <summary>
    /// Returns only once both ads are cached, so a test can show either at once. The placements
    /// share one provider, which picks the interstitial or rewarded unit by the placement's kind.
    /// </summary>
    private StandInMediationProvider StartMediation(out FixtureAdManager manager, out InterstitialAdPlacement main, out RewardedAdPlacement rewarded)
    {
        var provider = new Platform.Scenes.SceneObject("Mediation").AddComponent<StandInMediationProvider>();
        main = Placement("main", provider);
        rewarded = Placement<RewardedAdPlacement>("rewarded", provider);
        manager = StartWithConsent(main, rewarded);
        // A lambda cannot capture out parameters, so the wait below uses local copies.
        var m = main;
        var r = rewarded;
        Host.StepUntil(() => provider.IsAdCached(m) && provider.IsAdCached(r), 40, "both ads to load");
        return provider;
    }

    /// <summary>
    /// Sets the four handlers on the given request and returns that same object, so it can wrap the
    /// argument of ShowAd. The amount is written in the invariant culture to keep the expected text
    /// the same on every machine.
    /// </summary>
    private AdShowParameters Track(AdShowParameters request)
    {
        request.OnOpened = () => Record("opened");
        request.OnClosed = () => Record("closed");
        request.OnFinished = () => Record("finished");
        request.OnRewarded = reward => Record("rewarded " + reward.Type + " " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return request;
    }

    /// <summary>
    /// Runs on whatever thread invoked the handler, which is why the id is read here and not in the
    /// test.
    /// </summary>
    private void Record(string call)
    {
        calls.Add(call);
        handlerThreads.Add(Environment.CurrentManagedThreadId);
    }
}
