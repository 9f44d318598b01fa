using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Bench.Services;

/// <summary>
/// The availability check of the shipped placements once the mediation provider has loaded their ads,
/// which screens may poll every frame: the provider's part is a lookup of the placement's ad and its flags.
/// Also the ad manager's share of every frame: each provider's load time-outs and retries, and the show
/// watchdog.
/// </summary>
[MemoryDiagnoser]
public class MediationAdsBenchmarks
{
    private Host host = null!;
    private InterstitialAdPlacement interstitial = null!;
    private InterstitialAdPlacement rewarded = null!;
    private AdManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        manager = Manager<AdManager>.Instance ?? throw new InvalidOperationException("The shipped game has no ad manager.");
        PrivacyOptions.Personalization.SetConsent(true);
        if (!manager.TryGetAdPlacement("interstitial", out var i) || !manager.TryGetAdPlacement("rewarded", out var r))
        {
            throw new InvalidOperationException("The shipped game lacks its interstitial or rewarded placement.");
        }

        interstitial = (InterstitialAdPlacement)i;
        rewarded = (InterstitialAdPlacement)r;
        host.StepUntil(() => interstitial.CanShow() && rewarded.CanShow(), 300, "the shipped mediation ads to load");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool LoadedInterstitial() => interstitial.CanShow();

    [Benchmark]
    public bool LoadedRewarded() => rewarded.CanShow();

    /// <summary>What the ad manager does for its providers each frame, with every ad loaded and none on screen.</summary>
    [Benchmark]
    public int FrameChecksOfTheProviders()
    {
        var ended = 0;
        var providers = manager.AdProviders;
        for (var i = 0; i < providers.Count; i++)
        {
            providers[i].OnFrame(1000f);
            ended += providers[i].EndOverdueShow(1000f, AdManager.DefaultShowTimeoutAfterDisplay, AdManager.DefaultShowTimeoutWithoutDisplay) ? 1 : 0;
        }

        return ended;
    }
}
