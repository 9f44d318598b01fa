using System.Globalization;
using Platform.Audio;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>
/// Ten thousand shows over the interstitial, rewarded and app-open placements of the mediation provider, with
/// the SDK misbehaving at random: 0 to 6 callbacks per show in any order, repeated, late (after the show has
/// ended, some into the next show), for another unit, on the main thread, the SDK thread or pool threads.
/// Every request finishes exactly once, the game is never left showing or muted, and every placement loads
/// again. The seed is in every failure; ADS_SOAK_SEED replays another one.
/// </summary>
public sealed class AdShowSoakTests : ProvidersTestBase
{
    private const int Requests = 10_000;
    private const int DefaultSeed = 18;

    private static readonly float[] Volumes = [0f, 0.5f, 1f];
    private static readonly SdkCallbackThread[] Threads = [SdkCallbackThread.Main, SdkCallbackThread.Sdk, SdkCallbackThread.Pool];

    [Fact]
    public void Every_show_finishes_once_and_leaves_the_game_free_whatever_the_sdk_reports()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("ADS_SOAK_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen) ? chosen : DefaultSeed;
        var random = new Random(seed);
        foreach (var unit in new[] { InterstitialUnit, RewardedUnit, AppOpenUnit })
        {
            Host.Sdk.AdMediation.Script.Unit(unit).LoadLatency = SdkLatency.NextFrame;
        }

        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin", p =>
        {
            p.LoadTimeout = 1;
            p.LoadRetryDelayMin = 0.25f;
            p.LoadRetryDelayMax = 1;
        });
        InterstitialAdPlacement[] placements =
        [
            Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider),
            Placement<RewardedAdPlacement>("rewarded", AdType.Interstitial, provider),
            Placement<AppOpenAdPlacement>("app_open", AdType.AppOpenAd, provider),
        ];
        string[] units = [InterstitialUnit, RewardedUnit, AppOpenUnit];
        var manager = StartAdManager(placements);
        manager.ShowTimeoutAfterDisplay = 1.5f;
        manager.ShowTimeoutWithoutDisplay = 1;

        var finishes = new int[Requests];
        var rewards = new int[Requests];
        var granted = 0;
        var volume = AudioListener.Volume;
        var previous = "none yet";
        for (var i = 0; i < Requests; i++)
        {
            var which = random.Next(placements.Length);
            var placement = placements[which];
            var steps = RandomSteps(random, units[which], out var grants);
            granted += which == 1 ? grants : 0;
            Host.Sdk.AdMediation.Script.Unit(units[which]).NextShowCallbacks.Enqueue(steps);

            // What the requests before left behind, also after their late callbacks.
            Assert.True(!manager.IsShowingFullScreenAd, $"Seed {seed}, after request {i - 1} ({previous}): the game is left showing a full-screen ad.");
            Assert.True(AudioListener.Volume == volume, $"Seed {seed}, after request {i - 1} ({previous}): the listener is not back at {volume.ToString(CultureInfo.InvariantCulture)}.");
            Check(StepUntil(() => provider.IsAdCached(placement), 200), i, "the placement \"" + placement.Id + "\" has loaded again");

            volume = Volumes[random.Next(Volumes.Length)];
            AudioListener.Volume = volume;
            var index = i;
            var request = new AdShowParameters(placement, AdRestrictionMask.None)
            {
                OnFinished = () => finishes[index]++,
                OnRewarded = _ => rewards[index]++,
            };
            request.SetParameter("placement_value", "soak");
            manager.ShowAd(request);

            Check(StepUntil(() => finishes[index] > 0, 40), i, "the request finishes");
            Host.StepFrame();
            Check(finishes[index] == 1, i, "the request finishes once, not " + finishes[index].ToString(CultureInfo.InvariantCulture) + " times");
            Check(rewards[index] <= 1, i, "the request is rewarded at most once");
            previous = placement.Id + ", callbacks " + Describe(steps);

            if (i % 500 == 0)
            {
                // The records grow with every show; nothing below reads the old entries.
                Host.Log.Clear();
                Host.Sdk.Runtime.Calls.Clear();
            }

            void Check(bool condition, int request, string what)
                => Assert.True(condition, $"Seed {seed}, request {request} ({placement.Id}, callbacks {Describe(steps)}): expected that {what}.");
        }

        // The late callbacks of the last shows, then every request once more.
        Host.StepFrames(40);
        var twice = Array.FindIndex(finishes, f => f != 1);
        Assert.True(twice < 0, $"Seed {seed}: request {twice} finished {(twice < 0 ? 0 : finishes[twice])} times.");
        Assert.True(rewards.Sum() <= granted, $"Seed {seed}: {rewards.Sum()} rewards paid for {granted} granted.");
        Assert.False(manager.IsShowingFullScreenAd, $"Seed {seed}: the game is left showing a full-screen ad.");
        Assert.Empty(Host.Sdk.Runtime.Faults);
    }

    private static List<AdCallbackStep> RandomSteps(Random random, string unit, out int ownRewards)
    {
        ownRewards = 0;
        var count = random.Next(7);
        var steps = new List<AdCallbackStep>(count);
        for (var s = 0; s < count; s++)
        {
            var kind = random.Next(10) switch
            {
                < 3 => AdCallbackKind.Displayed,
                < 6 => AdCallbackKind.Hidden,
                < 8 => AdCallbackKind.DisplayFailed,
                8 => AdCallbackKind.ReceivedReward,
                _ => AdCallbackKind.RevenuePaid,
            };

            // Mostly within the show; some after the watchdog's time, and a few into the next show.
            var frames = random.Next(10) switch
            {
                < 7 => random.Next(6),
                < 9 => random.Next(6, 12),
                _ => random.Next(12, 30),
            };
            var isForeign = random.Next(8) == 0;
            ownRewards += kind == AdCallbackKind.ReceivedReward && !isForeign ? 1 : 0;
            steps.Add(new AdCallbackStep(kind, SdkLatency.Frames(frames), Threads[random.Next(Threads.Length)], isForeign ? unit + "-foreign" : null));
        }

        return steps;
    }

    private static string Describe(List<AdCallbackStep> steps)
        => steps.Count == 0 ? "none" : string.Join(", ", steps.Select(s => s.Kind + (s.AdUnitId is null ? string.Empty : " (foreign)") + " at " + s.Latency + " on " + s.Thread));

    private bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames == maxFrames)
            {
                return false;
            }

            Host.StepFrame();
        }

        return true;
    }
}
