using Platform.Sdk;
using Platform.Sdk.Attribution;
using Platform.Sdk.Consent;
using Platform.Sdk.InGameAds;
using Platform.Sdk.RemoteConfig;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

public sealed class SdkStandInsTests : IDisposable
{
    private readonly SdkTestRun run = new();
    private readonly SdkStandIns sdks;

    public SdkStandInsTests()
    {
        sdks = new SdkStandIns(run.Runtime);
    }

    public static TheoryData<string, string> Secrets => new()
    {
        { "ads key", "MediationSdkKey-0123456789-ZYXW" },
        { "ads key, short", "k3y" },
        { "3d ads key", "adverty-9a8b7c6d5e4f" },
        { "3d ads key, short", "abcd1234" },
        { "app token", "qwerty123456" },
        { "app token, malformed", "qwerty12345-extra" },
        { "event token", "ev7tk9" },
        { "event token, malformed", "event-token-long" },
    };

    public void Dispose() => run.Dispose();

    [Fact]
    public void With_default_scripts_every_sdk_answers_the_way_the_game_needs()
    {
        var ads = sdks.AdMediation;
        ads.SetSdkKey("MediationSdkKey-0123456789");
        ads.InitializeSdk();
        ConsentReadyStatus? consent = null;
        sdks.Consent.SettingsId = "AbCdEf12345678";
        sdks.Consent.Initialize(s => consent = s, _ => { });
        sdks.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object> { ["tj_ad_cooldown"] = "60" });
        var fetch = sdks.RemoteConfig.FetchAsync(TimeSpan.Zero);
        sdks.GameServices.Activate();
        var signedIn = false;
        sdks.GameServices.Authenticate(ok => signedIn = ok);

        Assert.Equal(3, run.StepUntil(() => signedIn, "the sign-in"));
        // StepUntil counts from its own call, so the 3 frames already spent on the sign-in are
        // added: 27 more make 30.
        Assert.Equal(30, run.StepUntil(() => ads.IsInitialized && consent is not null && fetch.IsCompleted, "the starts") + 3);
        Assert.True(consent!.ShouldCollectConsent);
        Assert.Equal(LastFetchStatus.Success, sdks.RemoteConfig.Info.LastFetchStatus);

        ads.Interstitial.Load("inter-1");
        Assert.Equal(60, run.StepUntil(() => ads.Interstitial.IsReady("inter-1"), "the interstitial to load"));
        var hidden = false;
        ads.Interstitial.AdHidden += (_, _) => hidden = true;
        ads.Interstitial.Show("inter-1", "main_menu");
        Assert.Equal(121, run.StepUntil(() => hidden, "the interstitial to close"));
    }

    [Theory]
    [MemberData(nameof(Secrets))]
    public void No_key_or_token_appears_in_the_record_or_the_log(string what, string secret)
    {
        // Both keys are refused, so what a refusal leaves in the record and the log is searched
        // too.
        sdks.AdMediation.Script.AcceptsSdkKey = false;
        sdks.InGameAds.Script.AcceptsApiKey = false;
        // "3d ads key, short" splits to "3d ads key", so the variants of a secret share one case.
        switch (what.Split(',')[0])
        {
            case "ads key":
                sdks.AdMediation.SetSdkKey(secret);
                sdks.AdMediation.InitializeSdk();
                break;
            case "3d ads key":
                sdks.InGameAds.CheckApiKey(secret);
                sdks.InGameAds.Init(secret, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
                break;
            case "app token":
                sdks.Attribution.Start(new AttributionConfig(secret, AttributionEnvironment.Production));
                // The second start puts the traces of a repeated call under the same search.
                sdks.Attribution.Start(new AttributionConfig(secret, AttributionEnvironment.Production));
                break;
            case "event token":
                sdks.Attribution.TrackEvent(new AttributionEvent(secret));
                // The event is tracked before and after a start. The start's own token is a
                // different one, masked as ****3456, so it cannot satisfy the last assertion in
                // the event's place.
                sdks.Attribution.Start(new AttributionConfig("qwerty123456", AttributionEnvironment.Production));
                sdks.Attribution.TrackEvent(new AttributionEvent(secret));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, "no such row");
        }

        run.Step(60);

        var entries = run.Runtime.Calls.Snapshot();
        // Assert.All passes on an empty collection, so the record and the log must first be shown
        // to hold something.
        Assert.NotEmpty(entries);
        Assert.NotEmpty(run.Log);
        Assert.All(entries, e => Assert.DoesNotContain(secret, e.ToString(), StringComparison.Ordinal));
        Assert.All(entries.SelectMany(e => e.Arguments), a => Assert.DoesNotContain(secret, a.Value, StringComparison.Ordinal));
        Assert.All(run.Log, l => Assert.DoesNotContain(secret, l.Line, StringComparison.Ordinal));
        Assert.All(sdks.Attribution.TrackedEvents, e => Assert.DoesNotContain(secret, e.MaskedEventToken, StringComparison.Ordinal));
        // The masked form must be there, or the searches above would also pass for a secret that
        // was never recorded: qwerty123456 leaves ****3456, k3y only ****.
        Assert.Contains(entries.SelectMany(e => e.Arguments), a => a.Value == SdkSecret.Mask(secret));
    }
}
