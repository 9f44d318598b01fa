/*
 * Runs the testing provider in a development build, where it can be picked and shown without an ad
 * network. Each test sets the provider's fields on its template before the manager starts, then
 * steps one frame for the start answer. From there the tests either show an ad and compare the
 * raised events and request callbacks, or only build a show command and read the provider's error
 * from it.
 */
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The testing provider in a development build: its show is a log line.</summary>
public sealed class TestingAdProviderTests : ProvidersTestBase
{
    private readonly List<string> calls = new();

    /// <summary>
    /// Without this override the same provider is refused as not initialized, which
    /// SwitchedOffAdProviderTests covers.
    /// </summary>
    protected override bool IsDevelopmentBuild => true;

    /// <summary>
    /// The reward needs both a rewarded placement and ExtendRewards. Rows two and three each take
    /// one of them away and lose only the last event; the opening and closing stay.
    /// </summary>
    [Theory]
    [InlineData(true, true, "opened closed rewarded")]
    [InlineData(true, false, "opened closed")]
    [InlineData(false, true, "opened closed")]
    public void A_show_opens_and_closes_at_once_and_a_rewarded_placement_then_gets_the_empty_reward(bool isRewarded, bool extendRewards, string raised)
    {
        Boot();
        var provider = ProviderTemplate<TestingAdProvider>("Testing", p => p.ExtendRewards = extendRewards);
        // Both placements get AdType.Interstitial, so the placement's class and not its ad type
        // decides whether a reward follows. The variable has the interstitial type, to which a
        // rewarded placement converts.
        var placement = isRewarded
            ? Placement<RewardedAdPlacement>("rewarded", AdType.Interstitial, provider)
            : Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(placement);
        Host.StepFrame();
        var events = new List<string>();
        // The handlers are attached after the start and before the show, so the list holds the
        // show's events alone.
        provider.OnAdOpened += _ => events.Add("opened");
        provider.OnAdClosed += _ => events.Add("closed");
        // Comparing references tells the shared Empty object from another reward that merely has
        // equal contents.
        provider.OnAdRewarded += (_, reward) => events.Add(ReferenceEquals(reward, AdRewardDescriptor.Empty) ? "rewarded" : "rewarded other");

        Assert.True(manager.ShowAd(Request(placement, calls)).WasSuccessful);
        Host.StepFrame();

        // The base's opening is the show's only one; the provider's own display report only marks it displayed.
        Assert.Equal(raised, string.Join(' ', events));
        Assert.Contains("[Ads] ~ Showing test ad for ad placement \"" + placement.Id + "\" ~", Messages());
        Assert.Single(calls, c => c == "finished");
        // The two blanks are part of the text. Contains compares whole entries, so with one blank
        // the first row would fail and the other two would pass without checking anything.
        Assert.Equal(isRewarded && extendRewards, calls.Contains("rewarded  0"));
        Assert.False(manager.IsShowingFullScreenAd);
    }

    [Fact]
    public void A_failed_start_answer_never_becomes_ready()
    {
        Boot();
        // A failed answer is still an answer: the manager stops waiting for the provider, yet
        // won't pick it.
        var provider = ProviderTemplate<TestingAdProvider>("Testing", p => p.DefaultInitializationResult = InitializationResultType.Failed);
        var placement = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(placement);
        Host.StepFrame();

        Assert.True(manager.HaveProvidersInitialized);
        Assert.Equal(InitializationResult.Failed, provider.InitializationResult);
        var command = manager.BuildShowCommand(Request(placement, calls));
        Assert.Equal(AdErrorType.ProviderNotInitialized, Assert.Single(command.AdProviderPreparationResults).Error.Type);
    }

    /// <summary>
    /// The first row is refused for support although an ad is cached, the second for the missing ad
    /// although the placement is supported. Only with both settings on is there no error, and then
    /// the command is valid.
    /// </summary>
    [Theory]
    [InlineData(false, true, AdErrorType.PlacementNotSupported)]
    [InlineData(true, false, AdErrorType.PlacementNotCached)]
    [InlineData(true, true, AdErrorType.None)]
    public void Its_answers_follow_its_settings(bool canShowAds, bool hasCachedAds, AdErrorType error)
    {
        Boot();
        var provider = ProviderTemplate<TestingAdProvider>("Testing", p =>
        {
            p.CanShowAds = canShowAds;
            p.HasCachedAds = hasCachedAds;
        });
        var placement = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(placement);
        Host.StepFrame();

        var command = manager.BuildShowCommand(Request(placement, calls));

        Assert.Equal(error, Assert.Single(command.AdProviderPreparationResults).Error.Type);
        Assert.Equal(error == AdErrorType.None, command.IsValid);
    }
}
