/*
 * Times CanShow on four ad placements built in code on top of the booted shipped game. The set-up
 * makes two providers that accept everything, spreads them over the placements and then checks
 * that three placements are ready and the fourth refuses. Each benchmark asks one placement and
 * returns its answer. None of them shows an ad or steps a frame.
 */
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace Bench.Services;

/// <summary>
/// A placement's availability check, which screens may poll every frame: a quiet request and a command
/// refilled in place, on the booted game's ad manager.
/// </summary>
[MemoryDiagnoser]
public class AdsBenchmarks
{
    private Host host = null!;
    private InterstitialAdPlacement single = null!;
    private InterstitialAdPlacement balanced = null!;
    private RewardedAdPlacement rewarded = null!;
    private InterstitialAdPlacement waiting = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        var manager = Manager<AdManager>.Instance ?? throw new InvalidOperationException("The shipped game has no ad manager.");
        host.StepFrames(2);

        var first = Started("First");
        var second = Started("Second");
        single = Placement<InterstitialAdPlacement>("single", (first, 0));
        // Balances of 70 and 30 switch balancing on for both entries, while the 0 given to the
        // other placements leaves it off.
        balanced = Placement<InterstitialAdPlacement>("balanced", (first, 70), (second, 30));
        rewarded = Placement<RewardedAdPlacement>("rewarded", (second, 0));

        // Its own interval of 30 s has just restarted.
        waiting = Placement<InterstitialAdPlacement>("waiting", (first, 0));
        waiting.Restrictions.IntervalSettings = new AdPlacementIntervalSettings(true, 30f);
        waiting.Restrictions.SetLastShowTime();
        // A placement in the wrong state would still return a bool and be timed on another path,
        // so the set-up fails here instead. No full-screen ad may be up either.
        if (!single.CanShow() || !balanced.CanShow() || !rewarded.CanShow() || waiting.CanShow() || manager.IsShowingFullScreenAd)
        {
            throw new InvalidOperationException("The benchmark's placements are not set up as intended.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool ReadyInterstitial() => single.CanShow();

    [Benchmark]
    public bool BalancedBetweenTwoProviders() => balanced.CanShow();

    [Benchmark]
    public bool RewardedIgnoringRestrictions() => rewarded.CanShow();

    [Benchmark]
    public bool RefusedWhileItsIntervalRuns() => waiting.CanShow();

    /// <summary>
    /// Success is reported by hand, so the provider counts as initialized at once and no frames are
    /// needed before the placements are checked.
    /// </summary>
    private static AlwaysReadyProvider Started(string name)
    {
        var provider = new SceneObject(name).AddComponent<AlwaysReadyProvider>();
        provider.FireInitialized(InitializationResult.Successful);
        return provider;
    }

    /// <summary>
    /// Each entry gets restrictions of its own, so a provider shared by several placements can
    /// carry a different balance in each. For example, (first, 70) gives enabled settings with 70,
    /// and (first, 0) gives disabled settings with 0.
    /// </summary>
    private static T Placement<T>(string id, params (AdProvider Provider, int Balance)[] entries)
        where T : InterstitialAdPlacement, new()
    {
        var placement = new T { Id = id };
        foreach (var (provider, balance) in entries)
        {
            var restrictions = new AdPlacementRestrictions { BalanceSettings = new AdPlacementBalanceSettings(balance > 0, balance) };
            placement.AdProviders.Add(new AdPlacement.AdProviderEntry(provider, restrictions));
        }

        return placement;
    }

    /// <summary>
    /// Answers every availability question with true and without work, which leaves the placement's
    /// own logic as the main cost measured. Caching and showing do nothing and report nothing back.
    /// </summary>
    private sealed class AlwaysReadyProvider : AdProvider
    {
        public override bool IsSdkAvailable() => true;

        protected override void InitializeInternal()
        {
        }

        protected override void InitializeSdkInternal(Action<InitializationResult> callback) => callback(InitializationResult.Successful);

        protected override bool CanShowAdInternal(AdPlacement adPlacement) => true;

        protected override bool IsAdCachedInternal(AdPlacement adPlacement) => true;

        protected override void CacheAdInternal(AdPlacement adPlacement)
        {
        }

        protected override void ShowAdInternal(AdShowCommand showCommand)
        {
        }
    }
}
