using Platform.Audio;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>
/// One interstitial show on the mediation provider while the SDK reports in the orders found in the field: each
/// show finishes once, leaves the game neither showing nor muted, and the placement loads again.
/// </summary>
public sealed class MediationShowOrderTests : ProvidersTestBase
{
    private const string ForeignUnit = "unit-interstitial-other";
    private const float VolumeBefore = 0.6f;
    private readonly List<string> calls = new();

    // D displayed, H hidden, F display failed, a quote marks a callback for another unit of the format. One
    // callback per frame after the show. Then the impressions sent, and whether the watchdog ended the show.
    public static TheoryData<string, int, bool, SdkCallbackThread> Orders
    {
        get
        {
            var rows = new (string Callbacks, int Impressions, bool ByWatchdog)[]
            {
                ("D H", 1, false),
                ("F", 0, false),
                ("F F", 0, false),
                ("D F H", 1, false),
                ("D H F", 1, false),
                ("D H D", 1, false),
                ("D D H", 1, false),
                ("H", 0, false),
                ("H D H", 0, false),
                ("D", 1, true),
                (string.Empty, 0, true),
                ("D' H'", 0, true),
                ("D H'", 1, true),
            };
            var data = new TheoryData<string, int, bool, SdkCallbackThread>();
            foreach (var thread in new[] { SdkCallbackThread.Main, SdkCallbackThread.Sdk })
            {
                foreach (var (callbacks, impressions, byWatchdog) in rows)
                {
                    data.Add(callbacks, impressions, byWatchdog, thread);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_order_finishes_the_show_once_and_leaves_the_game_free_and_the_placement_loadable(string callbacks, int impressions, bool byWatchdog, SdkCallbackThread thread)
    {
        WriteSettings([.. DefaultSettings, ("applovin_unitid_other", ForeignUnit)]);
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin", p =>
        {
            p.LoadTimeout = 2;
            p.LoadRetryDelayMin = 0.5f;
        });
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var other = Placement<InterstitialAdPlacement>("other", AdType.Interstitial, provider);
        var manager = StartAdManager(interstitial, other);
        manager.ShowTimeoutAfterDisplay = 3;
        manager.ShowTimeoutWithoutDisplay = 2;
        Host.StepUntil(() => provider.IsAdCached(interstitial) && provider.IsAdCached(other), 20, "both ads to load");
        Host.Sdk.AdMediation.Script.Unit(InterstitialUnit).NextShowCallbacks.Enqueue(Steps(callbacks, thread));
        AudioListener.Volume = VolumeBefore;

        manager.ShowAd(Request(interstitial, calls, "game_over", AdRestrictionMask.All));
        Host.StepFrames(24);

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(VolumeBefore, AudioListener.Volume);
        Assert.Equal(impressions, Host.Sdk.Analytics.LoggedEvents.Count(e => e.Name == "tj_ad_impression"));
        Assert.Equal(byWatchdog, Warnings().Any(w => w.Contains("has not closed within", StringComparison.Ordinal)));
        Assert.Null(provider.CurrentShow);

        // The placement loads again and shows again; the other placement of the format heard nothing of it.
        Host.StepUntil(() => provider.IsAdCached(interstitial), 40, "the placement to load again");
        Assert.True(provider.IsAdCached(other));
        calls.Clear();
        Assert.True(manager.ShowAd(Request(interstitial, calls, "game_over")).WasSuccessful);
        Host.StepUntil(() => calls.Contains("closed"), 16, "the next ad to close");
        Assert.Equal(["opened", "finished", "closed"], calls);
    }

    private static List<AdCallbackStep> Steps(string callbacks, SdkCallbackThread thread)
    {
        var steps = new List<AdCallbackStep>();
        foreach (var token in callbacks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kind = token[0] switch
            {
                'D' => AdCallbackKind.Displayed,
                'H' => AdCallbackKind.Hidden,
                'F' => AdCallbackKind.DisplayFailed,
                _ => throw new ArgumentException("Unknown callback \"" + token + "\".", nameof(callbacks)),
            };
            steps.Add(new AdCallbackStep(kind, SdkLatency.Frames(steps.Count + 1), thread, token.EndsWith('\'') ? ForeignUnit : null));
        }

        return steps;
    }
}
