/*
 * Follows ad shows from the request to their end and checks the callbacks, the sound volume and
 * the log on the way. Each test starts a manager with a fixture provider, sends a request whose
 * callbacks write into a list, and then plays the network by reporting a display, a close or a
 * reward. These reports take effect only when the host steps a frame, so the order of reports and
 * steps decides what a test sees. If no close is reported, a watchdog ends the show once its time
 * limit has passed.
 */
using Game.Tests.Services.Ads.Fixtures;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Ads;
using UlvaneEngine.Audio;

namespace Game.Tests.Services.Ads;

/// <summary>How a show ends: once, whatever the network reports, and with the game's sound as it was.</summary>
public sealed class AdShowEndTests : AdsTestBase
{
    private readonly FixtureAdProvider alpha;
    private readonly InterstitialAdPlacement main;
    private readonly List<string> calls = new();

    /// <summary>
    /// The provider and placement come from base class methods, which a field initialiser can't
    /// call, so they are made here, after the base constructor has run.
    /// </summary>
    public AdShowEndTests()
    {
        alpha = Provider("Alpha");
        main = Placement("main", alpha);
    }

    /// <summary>
    /// The limit depends on how far the show got: 10 seconds if the network never reported a
    /// display, 60 seconds counted from the display if it did.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, "10 s without being displayed")]
    [InlineData(true, 60f, "60 s of being displayed")]
    public void AShowItsNetworkNeverClosesIsEndedByTheWatchdogOnceAndItsLateReportsAreDropped(bool isDisplayed, float seconds, string why)
    {
        var manager = StartWithConsent(main);
        // A volume other than 0 or 1 proves that the earlier value is put back, not just a default
        // of full sound.
        AudioListener.Volume = 0.7f;
        manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        if (isDisplayed)
        {
            // Reported on the SDK thread in the next frame: the display's time is that frame's.
            FixtureAdProvider.OnSdkThread("displayed", alpha.Open);
        }

        // Stops one frame short of the limit in both rows. Without a display the count is cut by
        // one; with a display the first of these frames only delivers the report, so the 60
        // seconds start one frame later and the full count still falls short.
        Host.StepFrames((int)(seconds / Frame) + (isDisplayed ? 0 : -1));
        Assert.Equal(["opened"], calls);
        Assert.True(manager.IsShowingFullScreenAd);
        Assert.Equal(0f, AudioListener.Volume);

        Host.StepUntil(() => calls.Contains("finished"), 3, "the watchdog to end the show");

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(0.7f, AudioListener.Volume);
        // The provider has let go of the show, which is why the late close further down is dropped
        // with "no show is in progress".
        Assert.Null(alpha.CurrentShow);
        Assert.Equal(["[Ads] The ad of placement \"main\" on ad provider \"Alpha\" has not closed within " + why + "; ending its show."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));

        // The network wakes up: neither a display nor a close reopens or ends anything.
        alpha.Open();
        alpha.Close();
        Host.StepFrames(2);
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Equal(0.7f, AudioListener.Volume);
        Assert.Contains("[Ads] Dropped a \"closed\" report of ad provider \"Alpha\": no show is in progress.", AdsLines());

        // The game goes on showing ads.
        alpha.SetLoaded(main);
        calls.Clear();
        Assert.True(manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.None))).WasSuccessful);
        alpha.Close();
        Host.StepFrame();
        Assert.Equal(["opened", "finished", "closed"], calls);
    }

    /// <summary>
    /// Pairs both positions of the sound switch with the three ways a show can end. The labels are
    /// matched by text in the test, so a new ending also needs a case in its switch, or the row
    /// throws.
    /// </summary>
    public static TheoryData<bool, string> SoundAndEnding => new()
    {
        { true, "closed" },
        { false, "closed" },
        { true, "timed out" },
        { false, "timed out" },
        { true, "show step threw" },
        { false, "show step threw" },
    };

    [Theory]
    [MemberData(nameof(SoundAndEnding))]
    public void AfterAnAdTheSoundIsAsThePlayersSwitchLeftIt(bool isSoundOn, string ending)
    {
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        audio.SetSoundEnabled(isSoundOn);
        // The timed-out rows neither throw nor close. As no display is reported either, the 10
        // second watchdog has to end them.
        var (throwsOnShow, isClosed) = ending switch
        {
            "closed" => (false, true),
            "timed out" => (false, false),
            "show step threw" => (true, false),
            _ => throw new ArgumentOutOfRangeException(nameof(ending), ending, "no such row"),
        };
        alpha.ThrowsOnShow = throwsOnShow;
        var manager = StartWithConsent(main);

        manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.All)));
        // The sound is already muted here in the throwing rows too, so a failing show step must
        // also go through the ending that restores the volume.
        Assert.Equal(0f, AudioListener.Volume);
        if (isClosed)
        {
            alpha.Close();
        }

        Host.StepUntil(() => calls.Contains("finished"), 50, "the show to end");

        // With the switch off, the volume has to come back as 0. Setting it to 1 after each ad
        // would turn on sound the player had turned off.
        Assert.Equal(isSoundOn ? 1f : 0f, AudioListener.Volume);
        Assert.Equal(isSoundOn, audio.SoundEnabled);
        Assert.Single(calls, c => c == "finished");
        Assert.False(manager.IsShowingFullScreenAd);
    }

    [Fact]
    public void AShowHandedToAProviderWhoseShowIsStillOpenEndsAtOnceAndTheOpenShowGoesOn()
    {
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);

        // Not full screen: the pipeline lets the interstitial through while it is open.
        rewarded.Type = AdType.Adverty;
        var manager = StartWithConsent(main, rewarded);
        var first = new List<string>();
        // This show writes to a list of its own, so that its callbacks can be told apart from
        // those of the refused interstitial.
        manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None), first));

        manager.ShowAd(Track(new AdShowParameters(main, AdRestrictionMask.None)));
        Host.StepFrame();

        // The refused request hears "finished" without "opened", and its placement counts no show.
        // The volume stays at 0 because it belongs to the show that is still open.
        Assert.Equal(["finished"], calls);
        Assert.Equal(["opened"], first);
        Assert.Equal(0, main.Restrictions.ShowCount);
        Assert.Equal(["[Ads] Can't show ad \"main\": ad provider \"Alpha\" is still showing \"rewarded\"."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
        Assert.Equal(0f, AudioListener.Volume);

        alpha.Close();
        // The second close must add nothing: the callbacks below appear once each.
        alpha.Close();
        Host.StepFrames(2);
        Assert.Equal(["opened", "finished", "closed"], first);
        Assert.Equal(["finished"], calls);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void AReusedRequestFinishesOncePerShowEvenWhenShownAgainBeforeTheCloseArrives()
    {
        var manager = StartWithConsent(main);
        var request = Track(new AdShowParameters(main, AdRestrictionMask.None));
        manager.ShowAd(request);

        // The close is on its way to the main thread; the full-screen flag still stands.
        alpha.Close();
        alpha.SetLoaded(main);
        // The refusal finishes the request at once, while its first show is still waiting for the
        // close. This is the first of the two "finished" entries below; the second comes with the
        // close in the next frame, followed by the only "closed".
        Assert.Equal(AdErrorType.AlreadyShowingAd, manager.ShowAd(request).Error.Type);
        Host.StepFrame();
        alpha.Close();
        Host.StepFrames(2);

        Assert.Equal(["opened", "finished", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
    }

    [Fact]
    public void AShowPaysOneRewardAlsoWhenItIsGrantedAfterTheCloseAndAFailingListenerStaysContained()
    {
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);
        var manager = StartWithConsent(rewarded);
        var heard = new List<string>();
        // The throwing listener is subscribed ahead of the recording one. Only if each listener is
        // guarded separately does the second still hear the reward.
        AdManager.OnAdRewarded += (_, _) => throw new InvalidOperationException("a failing reward listener");
        AdManager.OnAdRewarded += (_, reward) => heard.Add(reward.Type);
        manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None)));

        alpha.Close();
        // Two equal rewards are reported in the same frame. The one that runs first is paid, and
        // the other is dropped with the log line checked below.
        alpha.Reward(new AdRewardDescriptor("coins", 5));
        alpha.Reward(new AdRewardDescriptor("coins", 5));
        Host.StepFrame();

        // The dispatcher runs the newest report first: the reward came after the close.
        Assert.Equal(["opened", "rewarded coins", "finished", "closed"], calls);
        Assert.Equal(["coins"], heard);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Exception), e => e.Message.Contains("a failing reward listener", StringComparison.Ordinal));
        Assert.Contains("[Ads] Dropped a \"rewarded\" report of ad provider \"Alpha\" for ad placement \"rewarded\": its reward was already granted.", AdsLines());

        // The next show has a reward of its own.
        calls.Clear();
        alpha.SetLoaded(rewarded);
        manager.ShowAd(Track(new AdShowParameters(rewarded, AdRestrictionMask.None)));
        // The order is reversed this time: the close is the newest report and runs first, so the
        // reward reaches a show that has already finished and must still be paid.
        alpha.Reward(new AdRewardDescriptor("gems", 1));
        alpha.Close();
        Host.StepFrame();
        Assert.Equal(["opened", "finished", "closed", "rewarded gems"], calls);
        Assert.Equal(["coins", "gems"], heard);
    }

    private AdShowParameters Track(AdShowParameters request) => Track(request, calls);

    /// <summary>
    /// Replaces the request's four callbacks and returns the same object, so a call can be wrapped
    /// around a new request. Handlers set earlier are lost.
    /// </summary>
    private static AdShowParameters Track(AdShowParameters request, List<string> into)
    {
        request.OnOpened = () => into.Add("opened");
        request.OnClosed = () => into.Add("closed");
        request.OnFinished = () => into.Add("finished");
        request.OnRewarded = reward => into.Add("rewarded " + reward.Type);
        return request;
    }
}
