using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Content;
using Platform.Hosting;
using Platform.Timing;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads;

/// <summary>
/// The shipped ad manager and mediation provider with one authored time made bad: a value that would stop its
/// timer for good or fire it at once is replaced by the default with a warning that names it, and the ads
/// then load, show for as long as the network shows them and the app-open loading screen goes in its time.
/// Values the content cannot hold (NaN, infinities) come through the property, as code would set them.
/// </summary>
public sealed class AuthoredAdTimesTests : HostTestBase
{
    private const string ManagerFile = "Assets/Managers/AdManager.json";
    private const string MediationFile = "EngineAssets/Ads/Providers/AppLovinAdProvider.json";

    // Made before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = TempFiles.CopyOf(ContentLoader.DefaultRoot);

    public static TheoryData<string, string, float, float> BadTimes => new()
    {
        { ManagerFile, "showTimeoutAfterDisplay", 0f, 60f },
        { ManagerFile, "showTimeoutAfterDisplay", -5f, 60f },
        { ManagerFile, "showTimeoutAfterDisplay", float.NaN, 60f },
        { ManagerFile, "showTimeoutAfterDisplay", float.PositiveInfinity, 60f },
        { ManagerFile, "showTimeoutWithoutDisplay", 0f, 10f },
        { ManagerFile, "showTimeoutWithoutDisplay", -1f, 10f },
        { ManagerFile, "showTimeoutWithoutDisplay", float.NaN, 10f },
        { ManagerFile, "showTimeoutWithoutDisplay", float.NegativeInfinity, 10f },
        { MediationFile, "loadTimeout", 0f, 30f },
        { MediationFile, "loadTimeout", -30f, 30f },
        { MediationFile, "loadTimeout", float.NaN, 30f },
        { MediationFile, "loadTimeout", float.PositiveInfinity, 30f },
        { MediationFile, "loadRetryDelayMin", -2f, 2f },
        { MediationFile, "loadRetryDelayMin", float.NaN, 2f },
        { MediationFile, "loadRetryDelayMax", -64f, 64f },
        { MediationFile, "loadRetryDelayMax", float.PositiveInfinity, 64f },
        { MediationFile, "appOpenAdLoadingTime", -0.5f, 0.5f },
        { MediationFile, "appOpenAdLoadingTime", float.NaN, 0.5f },
        { MediationFile, "appOpenAdLoadingTime", float.PositiveInfinity, 0.5f },
    };

    [Theory]
    [MemberData(nameof(BadTimes))]
    public void A_bad_authored_time_gives_its_default_with_a_warning_and_the_ads_still_load_show_and_end_in_their_time(string file, string field, float bad, float fallback)
    {
        var isAuthored = float.IsFinite(bad);
        if (isAuthored)
        {
            Author(file, field, bad);
        }

        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = Manager<AdManager>.Instance!;
        var mediation = Assert.IsType<AppLovinAdProvider>(manager.AdProviders[0]);
        if (!isAuthored)
        {
            Set(manager, mediation, field, bad);
        }

        var owner = file == ManagerFile ? "[Ads] \"" + field + "\" of \"QvAdManager\"" : "[Ads / AppLovin] \"" + field + "\" of \"AppLovinAdProvider\"";
        var wanted = field is "showTimeoutAfterDisplay" or "showTimeoutWithoutDisplay" or "loadTimeout" ? "a finite number of seconds above 0" : "a finite number of seconds, 0 or more";
        Assert.Equal(
            [owner + " is " + bad.ToString(CultureInfo.InvariantCulture) + ", which is not " + wanted + "; " + fallback.ToString(CultureInfo.InvariantCulture) + " s is used."],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
        Assert.Equal(fallback, Get(manager, mediation, field));

        // The player agrees: the three mediation ads load (1 s each on the stand-in).
        PrivacyOptions.Personalization.SetConsent(true);
        var placements = manager.AdPlacements.Take(3).ToArray();
        Host.StepUntil(() => placements.All(mediation.IsAdCached), 200, "the three mediation ads to load");

        // The interstitial is on screen until the network closes it, 2 s after its display.
        var finished = false;
        var request = new AdShowParameters((InterstitialAdPlacement)placements[0], AdRestrictionMask.None) { OnFinished = () => finished = true };
        request.SetParameter("placement_value", "game_over");
        Assert.True(manager.ShowAd(request).WasSuccessful);
        Host.StepSeconds(1.9);
        Assert.False(finished);
        Host.StepUntil(() => finished, 30, "the interstitial to close");

        // Paused, the app-open ad's loading screen goes after its 0.5 s all the same.
        Time.TimeScale = 0f;
        var appOpen = new AdShowParameters((InterstitialAdPlacement)placements[2], AdRestrictionMask.None);
        appOpen.SetParameter("placement_value", "game_paused");
        Assert.True(manager.ShowAd(appOpen).WasSuccessful);
        Assert.NotNull(mediation.AppOpenAdLoadingScreen);
        Host.StepFrames(29);
        Assert.NotNull(mediation.AppOpenAdLoadingScreen);
        Host.StepFrames(2);
        Assert.Null(mediation.AppOpenAdLoadingScreen);
        Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
    }

    protected override HostOptions CreateOptions() => new()
    {
        ContentRoot = contentRoot,
        Scenes = SceneBuildList.Load(contentRoot),
        PreferencesPath = TempFiles.NewPath("prefs.json"),
    };

    private static void Set(AdManager manager, AppLovinAdProvider mediation, string field, float value)
    {
        switch (field)
        {
            case "showTimeoutAfterDisplay": manager.ShowTimeoutAfterDisplay = value; break;
            case "showTimeoutWithoutDisplay": manager.ShowTimeoutWithoutDisplay = value; break;
            case "loadTimeout": mediation.LoadTimeout = value; break;
            case "loadRetryDelayMin": mediation.LoadRetryDelayMin = value; break;
            case "loadRetryDelayMax": mediation.LoadRetryDelayMax = value; break;
            case "appOpenAdLoadingTime": mediation.AppOpenAdLoadingTime = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(field), field, "no such row");
        }
    }

    private static float Get(AdManager manager, AppLovinAdProvider mediation, string field) => field switch
    {
        "showTimeoutAfterDisplay" => manager.ShowTimeoutAfterDisplay,
        "showTimeoutWithoutDisplay" => manager.ShowTimeoutWithoutDisplay,
        "loadTimeout" => mediation.LoadTimeout,
        "loadRetryDelayMin" => mediation.LoadRetryDelayMin,
        "loadRetryDelayMax" => mediation.LoadRetryDelayMax,
        "appOpenAdLoadingTime" => mediation.AppOpenAdLoadingTime,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, "no such row"),
    };

    // Rewrites the shipped "field": number of the template.
    private void Author(string file, string field, float value)
    {
        var path = Path.Combine(contentRoot, file);
        var text = File.ReadAllText(path);
        var changed = Regex.Replace(text, "\"" + field + "\": [0-9.]+", "\"" + field + "\": " + value.ToString(CultureInfo.InvariantCulture));
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }
}
