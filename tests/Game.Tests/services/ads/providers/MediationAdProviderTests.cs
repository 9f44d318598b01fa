using Platform.Audio;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The mediation provider on the host's ad mediation stand-in, which calls back on its own thread.</summary>
public sealed class MediationAdProviderTests : ProvidersTestBase
{
    /// <summary>
    /// Handed to each Request, whose callbacks add "opened", "rewarded ...", "finished" and
    /// "closed" here in the order they arrive.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// Several tests use its script before Boot, so that the answers are ready for the start and
    /// the first loads.
    /// </summary>
    private StandInAdMediationSdk Sdk => Host.Sdk.AdMediation;

    [Fact]
    public void The_start_gives_the_sdk_its_key_and_loads_every_placement_on_the_main_thread_once_the_sdk_has_started()
    {
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var rewarded = Placement<RewardedAdPlacement>("rewarded", AdType.Interstitial, provider);
        var appOpen = Placement<AppOpenAdPlacement>("app_open", AdType.AppOpenAd, provider);
        var manager = StartAdManager(interstitial, rewarded, appOpen);

        Host.StepFrame();
        // After one frame the SDK has its key and the start request but has not answered, so no
        // load may have been asked for yet.
        Assert.Equal(["SetSdkKey", "InitializeSdk"], Calls(StandInAdMediationSdk.SdkName).Select(c => c.Name));
        Assert.Equal("****abcd", Calls(StandInAdMediationSdk.SdkName, "SetSdkKey")[0].Argument("sdkKey"));
        Assert.False(provider.HasInitialized);

        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");

        Assert.Equal(InitializationResult.Successful, provider.InitializationResult);
        var loads = Calls(StandInAdMediationSdk.SdkName).Where(c => c.Name.EndsWith(".Load", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["Interstitial.Load(\"unit-interstitial\")", "Rewarded.Load(\"unit-rewarded\")", "AppOpen.Load(\"unit-app-open\")"],
            loads.Select(c => c.Name + "(" + c.Argument("adUnitId") + ")"));
        // The start answer arrives on the SDK's thread, as the next check shows, so the provider
        // has to move back to the main thread before it asks for loads.
        Assert.All(loads, c => Assert.Equal(SdkThreadKind.Main, c.Thread));
        Assert.Equal(SdkThreadKind.Sdk, Host.Sdk.Runtime.Calls.Find(StandInAdMediationSdk.SdkName, "OnSdkInitialized").Single().Thread);
        Assert.Contains("[Ads / AppLovin] Provider is instantiated.", Messages());
        Assert.Contains("[Ads / AppLovin] Adapter is initialized.", Messages());
        Assert.Contains("[Ads / AppLovin] Start loading the rewarded ad", Messages());

        // Loading: not cached, and a cache request asks for nothing more.
        Assert.True(provider.GetAd(interstitial)!.IsLoading);
        Assert.False(provider.IsAdCached(interstitial));
        Host.StepUntil(() => provider.IsAdCached(interstitial) && provider.IsAdCached(rewarded) && provider.IsAdCached(appOpen), 10, "the three ads to load");
        Assert.Equal(3, Calls(StandInAdMediationSdk.SdkName).Count(c => c.Name.EndsWith(".Load", StringComparison.Ordinal)));
        Assert.Contains("[Ads / AppLovin] The app_open ad Loaded", Messages());

        // The copy of the provider's own object sits under the ad manager.
        Assert.Contains(Enumerable.Range(0, manager.Transform.ChildCount), i => manager.Transform.GetChild(i).SceneObject.GetComponent<AppLovinAdProvider>() is not null);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(true, "[Ads / AppLovin] Adapter is initialized.")]
    [InlineData(false, "[Ads / AppLovin] Adapter not ready.")]
    public void The_start_answer_is_the_sdks_and_a_failed_start_loads_nothing_and_is_never_picked(bool acceptsKey, string line)
    {
        Sdk.Script.AcceptsSdkKey = acceptsKey;
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(interstitial);

        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");
        // Gives the accepted start time to finish its load, and a rejected one time to show a load
        // that should not happen.
        Host.StepFrames(8);

        Assert.Equal(acceptsKey ? InitializationResult.Successful : InitializationResult.Failed, provider.InitializationResult);
        Assert.Contains(line, Messages());
        Assert.Equal(acceptsKey, provider.IsAdCached(interstitial));
        Assert.Equal(acceptsKey ? 1 : 0, Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load").Count);
        var command = manager.BuildShowCommand(Request(interstitial, calls));
        // A failed start does not drop the provider from the command. It stays listed as a result,
        // with the reason it was passed over.
        Assert.Equal(acceptsKey ? AdErrorType.None : AdErrorType.ProviderNotInitialized, command.AdProviderPreparationResults.Single().Error.Type);
        Assert.DoesNotContain(Warnings(), w => w.Contains("Loaded Faild", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_sdk_key_starts_the_sdk_with_the_empty_key_and_the_start_fails()
    {
        WriteSettings(SettingsWithout("applovin_sdk_key"));
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var manager = StartAdManager(Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider));

        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");

        // A missing key does not stop the provider from calling the SDK. The failure checked next
        // is the SDK's own answer.
        Assert.Equal("(empty)", Calls(StandInAdMediationSdk.SdkName, "SetSdkKey")[0].Argument("sdkKey"));
        Assert.Equal(InitializationResult.Failed, provider.InitializationResult);
        Assert.Contains("[Ads / AppLovin] Adapter not ready.", Messages());
    }

    // Whether the hold ends with the consent counting, or is kept for the run because no answer is coming.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_loads_wait_while_the_players_consent_is_held_back_for_its_answer(bool released)
    {
        Boot();
        // Held before the ad manager starts, so that the start answer arrives while the consent is
        // still unknown.
        PrivacyOptions.Personalization.HoldConsent();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(interstitial);
        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");
        // The SDK has started by now, so these extra frames would show a load that did not wait
        // for the consent.
        Host.StepFrames(4);

        Assert.Empty(Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load"));
        Assert.Contains("[Ads / AppLovin] The ads are loaded once the player's consent is known.", Messages());

        if (released)
        {
            PrivacyOptions.Personalization.ReleaseConsent();
        }
        else
        {
            // Ends the waiting as well, but without the consent counting. The ad still loads and
            // HasConsent stays false, which the last comparison below checks.
            PrivacyOptions.Personalization.KeepConsentHeld();
        }

        Host.StepUntil(() => provider.IsAdCached(interstitial), 10, "the interstitial to load");
        Assert.Single(Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load"));
        Assert.Equal(released, PrivacyOptions.Personalization.HasConsent());
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Each row gives the placement id, the placement class, its ad type, the expected ad class and
    /// the expected load call. The type decides, not the class: an InterstitialAdPlacement of type
    /// AppOpenAd becomes an AppLovinAppOpen. A rewarded placement stays rewarded under both types.
    /// </summary>
    public static TheoryData<string, Type, AdType, Type, string> Kinds => new()
    {
        { "interstitial", typeof(InterstitialAdPlacement), AdType.Interstitial, typeof(AppLovinInterstitial), "Interstitial.Load" },
        { "interstitial", typeof(InterstitialAdPlacement), AdType.AppOpenAd, typeof(AppLovinAppOpen), "AppOpen.Load" },
        { "app_open", typeof(AppOpenAdPlacement), AdType.AppOpenAd, typeof(AppLovinAppOpen), "AppOpen.Load" },
        { "app_open", typeof(AppOpenAdPlacement), AdType.Interstitial, typeof(AppLovinInterstitial), "Interstitial.Load" },
        { "rewarded", typeof(RewardedAdPlacement), AdType.Interstitial, typeof(AppLovinRewarded), "Rewarded.Load" },
        { "rewarded", typeof(RewardedAdPlacement), AdType.AppOpenAd, typeof(AppLovinRewarded), "Rewarded.Load" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_ad_kind_follows_the_rewarded_flag_first_then_the_app_open_type(string id, Type placementKind, AdType type, Type adKind, string load)
    {
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        // The class is known only at run time, so the generic Placement helper cannot be used. The
        // cast relies on all three placement classes deriving from InterstitialAdPlacement.
        var placement = (InterstitialAdPlacement)Activator.CreateInstance(placementKind)!;
        placement.Id = id;
        placement.Type = type;
        placement.AdProviders.Add(new AdPlacement.AdProviderEntry(provider, new AdPlacementRestrictions()));
        var manager = StartAdManager(placement);

        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");

        Assert.IsType(adKind, provider.GetAd(placement));
        Assert.Equal([load], Calls(StandInAdMediationSdk.SdkName).Where(c => c.Name.EndsWith(".Load", StringComparison.Ordinal)).Select(c => c.Name));
    }

    [Theory]
    [InlineData(AdType.None, false)]
    [InlineData(AdType.Interstitial, true)]
    [InlineData(AdType.Banner, true)]
    [InlineData(AdType.Native, true)]
    [InlineData(AdType.AppOpenAd, true)]
    [InlineData(AdType.Adverty, false)]
    [InlineData(AdType.PlayOn, false)]
    public void It_serves_the_full_screen_and_screen_types_only(AdType type, bool serves)
    {
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var placement = Placement<InterstitialAdPlacement>("interstitial", type, provider);
        var manager = StartAdManager(placement);
        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");

        Assert.Equal(serves, provider.CanShowAd(placement));
        // Both calls are made for every type, also those the provider does not serve, and none may
        // log a warning.
        provider.BlockCommingSession(placement);
        provider.UnblockCommingSession(placement);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_placement_without_a_unit_id_gets_no_ad_and_its_shows_end_at_once()
    {
        Boot();
        // This variant is needed for the second half of the test, where the show step is called
        // directly.
        var provider = ProviderTemplate<ExposedAppLovinAdProvider>("AppLovin");
        var boost = Placement<RewardedAdPlacement>("boost", AdType.Interstitial, provider);
        var manager = StartAdManager(boost);
        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");

        Assert.Contains("[Ads / AppLovin] Unable to load ad \"boost\": could not find a suitable unit ID.", Warnings());
        Assert.Null(provider.GetAd(boost));
        Assert.False(provider.IsAdCached(boost));
        // Asking for the ad to be cached must not reach the SDK without a unit id, so no load of
        // any format may be recorded.
        provider.CacheAd(boost);
        Assert.DoesNotContain(Calls(StandInAdMediationSdk.SdkName), c => c.Name.EndsWith(".Load", StringComparison.Ordinal));

        var result = manager.ShowAd(Request(boost, calls));
        Assert.False(result.WasSuccessful);
        Assert.Equal(AdErrorType.ProvidersNotReady, result.AdShowCommand!.Error.Type);
        // A refused show still reports "finished", so that the caller can go on, but neither
        // "opened" nor "closed".
        Assert.Equal(["finished"], calls);

        // Handed a show all the same, it warns and ends it as a closed ad instead of leaving it open.
        calls.Clear();
        var command = manager.BuildShowCommand(Request(boost, calls));
        // Set by hand, because building the command found no provider that was ready.
        command.AdProvider = provider;
        provider.ShowInCode(command);
        Host.StepFrame();

        Assert.Contains("Could not find ad for ad placement \"boost\".", Warnings());
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.DoesNotContain(Calls(StandInAdMediationSdk.SdkName), c => c.Name.EndsWith(".Show", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_is_shown_reported_and_loaded_again()
    {
        StartConfigured(out var manager, out var provider, out var interstitial, out _, out _);
        var threads = new List<int>();
        // Stores the thread of each callback. Comparing the whole list with one main thread id
        // later also proves that "finished" came once.
        var request = Request(interstitial, calls, "main_menu", AdRestrictionMask.All);
        request.OnFinished += () => threads.Add(Environment.CurrentManagedThreadId);

        Assert.True(manager.ShowAd(request).WasSuccessful);
        // The manager reports the opening within ShowAd, before the SDK has confirmed the display
        // in the next frame.
        Assert.Equal(["opened"], calls);
        Assert.True(manager.IsShowingFullScreenAd);
        var show = Calls(StandInAdMediationSdk.SdkName, "Interstitial.Show").Single();
        // The placement value "main_menu" is not passed to the SDK. It appears only in the game's
        // own impression event below.
        Assert.Equal("adUnitId=\"unit-interstitial\", placement=null, customData=null", Arguments(show));

        Host.StepFrame();

        // Displayed: no second opening; the impression with the show's placement value, and the revenue report.
        Assert.Equal(["opened"], calls);
        Assert.True(provider.GetAd(interstitial)!.IsOpened);
        // The sound is off while the ad is on screen and has to be back at 1 once it has closed.
        Assert.Equal(0f, AudioListener.Volume);
        var revenue = "ad_platform=\"MAX\", ad_source=\"StandInNetwork\", ad_unit_name=\"unit-interstitial\", ad_format=\"Interstitial\", currency=\"USD\", value=0.0042";
        Assert.Equal(
            [
                "name=\"tj_ad_impression\", ad_type=\"interstitial\", placement=\"main_menu\"",
                "name=\"ad_value\", " + revenue,
                "name=\"ad_impression\", " + revenue,
            ],
            Calls("analytics", "LogEvent").Select(Arguments));
        Assert.Equal(
            ["source=\"applovin_max_sdk\", revenue=0.0042, currency=\"USD\", network=\"StandInNetwork\", unit=\"unit-interstitial\", placement=\"Interstitial\""],
            Calls("attribution", "TrackAdRevenue").Select(Arguments));
        Assert.Equal(["****"], Host.Sdk.Attribution.TrackedEvents.Select(e => e.MaskedEventToken));
        Assert.Single(Host.Sdk.Attribution.TrackedAdRevenues);

        Host.StepUntil(() => calls.Contains("closed"), 12, "the ad to close");

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Equal([Host.Sdk.Runtime.MainThreadId], threads);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Equal(1f, AudioListener.Volume);
        var ad = provider.GetAd(interstitial)!;
        Assert.False(ad.IsOpened);
        Assert.True(ad.IsLoading);
        // The loads from the start were cleared by StartConfigured, so the one found here is the
        // reload that follows the close.
        Assert.Single(Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load"));
        Host.StepUntil(() => provider.IsAdCached(interstitial), 8, "the next ad to load");

        // The SDK key and the attribution token are secrets.
        Assert.DoesNotContain(Messages(), m => m.Contains(SdkKey, StringComparison.Ordinal) || m.Contains(AdToken, StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Sdk.Runtime.Calls.Snapshot(), c => c.ToString().Contains(SdkKey, StringComparison.Ordinal) || c.ToString().Contains(AdToken, StringComparison.Ordinal));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_rewarded_ad_pays_the_networks_reward_on_the_main_thread_and_reports_its_revenue_as_rewarded()
    {
        // Scripted before StartConfigured, because that call boots the core and loads the ads.
        Sdk.Script.Unit(RewardedUnit).RewardLabel = "gems";
        Sdk.Script.Unit(RewardedUnit).RewardAmount = 25;
        Sdk.Script.Unit(RewardedUnit).Revenue = 0.015;
        StartConfigured(out var manager, out _, out _, out var rewarded, out _);
        var threads = new List<int>();
        var request = Request(rewarded, calls, "get_free_in-game_money");
        request.OnRewarded += _ => threads.Add(Environment.CurrentManagedThreadId);

        manager.ShowAd(request);
        Host.StepUntil(() => calls.Contains("closed"), 16, "the rewarded ad to close");

        // Checks that the reward and the end each come once. Their order is left open.
        Assert.Single(calls, c => c == "rewarded gems 25");
        Assert.Single(calls, c => c == "finished");
        Assert.Equal([Host.Sdk.Runtime.MainThreadId], threads);
        Assert.Equal(
            "name=\"tj_ad_impression\", ad_type=\"rewarded\", placement=\"get_free_in-game_money\"",
            Arguments(Calls("analytics", "LogEvent")[0]));
        // The first event is the impression. The ones after it are the revenue reports, which must
        // carry the scripted 0.015 and not the 0.0042 seen for the interstitial.
        Assert.All(Calls("analytics", "LogEvent").Skip(1), c => Assert.Contains("ad_format=\"Rewarded\", currency=\"USD\", value=0.015", Arguments(c), StringComparison.Ordinal));
        Assert.Equal("Rewarded", Host.Sdk.Attribution.TrackedAdRevenues.Single().Placement);
    }

    [Fact]
    public void An_app_open_show_of_a_loaded_ad_puts_up_the_loading_screen_for_half_a_second()
    {
        StartConfigured(out var manager, out var provider, out _, out _, out var appOpen);

        manager.ShowAd(Request(appOpen, calls, "game_paused"));

        // The screen is already there when ShowAd returns, with no frame stepped. It must outlive
        // one frame and be gone after three.
        var screen = provider.AppOpenAdLoadingScreen;
        Assert.NotNull(screen);
        Assert.Same(manager.Transform, screen.Transform.Parent);
        Host.StepFrame();
        Assert.True(screen.IsAlive());
        Host.StepFrames(2);
        Assert.False(screen.IsAlive());
        Host.StepUntil(() => calls.Contains("closed"), 12, "the app-open ad to close");
        Assert.Contains(Calls("analytics", "LogEvent"), c => Arguments(c).Contains("ad_format=\"App open\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_app_open_ad_handed_over_before_it_has_loaded_puts_up_no_loading_screen_and_ends_as_a_failed_display()
    {
        Boot();
        // A template is supplied so that a missing screen can only mean that the provider chose
        // not to show one.
        var provider = ProviderTemplate<ExposedAppLovinAdProvider>("AppLovin", p => p.AppOpenAdLoadingScreenTemplate = LoadingScreenTemplate());
        var appOpen = Placement<AppOpenAdPlacement>("app_open", AdType.AppOpenAd, provider);
        var manager = StartAdManager(appOpen);
        Host.StepUntil(() => manager.HaveProvidersInitialized, 10, "the start answer");
        Assert.True(provider.GetAd(appOpen)!.IsLoading);

        // The ad is still loading, so the provider is set by hand and the show step called
        // directly, whatever the command has picked.
        var command = manager.BuildShowCommand(Request(appOpen, calls, "game_paused"));
        command.AdProvider = provider;
        provider.ShowInCode(command);
        Host.StepFrames(2);

        Assert.Null(provider.AppOpenAdLoadingScreen);
        // The opening has already been reported when the display fails, so the show must be
        // finished and closed for the caller to go on.
        Assert.Equal(["opened", "finished", "closed"], calls);
    }

    [Fact]
    public void Failed_loads_are_asked_again_after_a_back_off_that_doubles_to_64_s_and_starts_again_after_a_success()
    {
        var unit = Sdk.Script.Unit(InterstitialUnit);
        unit.LoadLatency = SdkLatency.NextFrame;
        // A show that fails to display ends quickly and asks for a new load, which is all that the
        // second half of the test needs.
        unit.Show = AdShowOutcome.DisplayFails;
        for (var i = 0; i < 8; i++)
        {
            // Queues eight failed loads. The second is a network error, so that its text can be
            // told apart in the second warning.
            unit.NextLoads.Enqueue(i == 1 ? AdLoadOutcome.NetworkError : AdLoadOutcome.NoFill);
        }

        unit.NextLoads.Enqueue(AdLoadOutcome.Fill);
        // Answers the load that follows the show. Being a failure, it reveals whether the success
        // before it has reset the back-off.
        unit.NextLoads.Enqueue(AdLoadOutcome.NoFill);
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(interstitial);

        // Cache requests while it waits (the availability polls of the screens) do not hurry a retry.
        Host.StepUntil(IsCachedWhilePolled, 1200, "the ninth load to fill");
        // Eight failures give eight waits. They start at 2 s and double until the sixth reaches 64
        // s, and the seventh and eighth stay there instead of going to 128 and 256.
        Assert.Equal([2d, 4, 8, 16, 32, 64, 64, 64], Waits());
        Assert.Equal("[Ads / AppLovin] The interstitial ad Loaded Faild: The ad request failed: network error.", Warnings()[1]);
        Assert.Contains("[Ads / AppLovin] Loading the interstitial ad again in 64 s.", Messages());

        // The success set the back-off back: the failure after the next show waits 2 s again.
        manager.ShowAd(Request(interstitial, calls));
        Host.StepUntil(IsCachedWhilePolled, 40, "the ad after the show");
        Assert.Equal([2d, 4, 8, 16, 32, 64, 64, 64, 2], Waits());
        Assert.Equal(["opened", "finished", "closed"], calls);
        // The load after the last 2 s wait has succeeded, so the failure count is back at zero.
        Assert.Equal(0, provider.GetAd(interstitial)!.LoadFailureCount);

        bool IsCachedWhilePolled()
        {
            // The result is ignored. The call stands for a screen that asks every frame whether an
            // ad can be shown.
            interstitial.CanShow();
            return provider.IsAdCached(interstitial);
        }

        // Seconds from each failure to the next load.
        double[] Waits()
        {
            var failures = Host.Sdk.Runtime.Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdLoadFailed", SdkEntryKind.Callback);
            var loads = Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load");
            // Pairs each failure with the first load recorded after it, by sequence number. A
            // failure without a later load would make First throw.
            return failures.Select(f => loads.First(l => l.Sequence > f.Sequence).RealTime - f.RealTime).ToArray();
        }
    }

    [Fact]
    public void A_load_the_sdk_ignores_while_it_still_shows_the_ad_is_given_up_after_its_time_out_and_asked_again()
    {
        // The SDK reports the ad hidden, then goes on showing it for three more seconds.
        Sdk.Script.Unit(InterstitialUnit).NextShowCallbacks.Enqueue(
            [
                new AdCallbackStep(AdCallbackKind.Displayed, SdkLatency.Frames(1)),
                new AdCallbackStep(AdCallbackKind.Hidden, SdkLatency.Frames(2)),
                new AdCallbackStep(AdCallbackKind.Hidden, SdkLatency.Seconds(3)),
            ]);
        Boot();
        // Five seconds here becomes the first part of the wait that is measured below.
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin", p => p.LoadTimeout = 5);
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(interstitial);
        Host.StepUntil(() => provider.IsAdCached(interstitial), 20, "the ad to load");
        // Drops the first load, so that the next one recorded is the reload after the show.
        Host.Sdk.Runtime.Calls.Clear();

        manager.ShowAd(Request(interstitial, calls));
        Host.StepUntil(() => calls.Contains("finished"), 4, "the show to end");
        var ignored = Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load").Single();
        // The SDK is still showing the ad, which is why it ignores the load and never answers it.
        Assert.Equal(AdUnitStatus.Showing, Sdk.GetStatus(AdFormatKind.Interstitial, InterstitialUnit));

        Host.StepUntil(() => provider.IsAdCached(interstitial), 60, "the ad asked again to load");

        var again = Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load")[1];
        // The load is given up after the 5 s time-out, and the first back-off step adds 2 s, so
        // the second request follows 7 s after the first, compared to three decimals.
        Assert.Equal(5 + 2, again.RealTime - ignored.RealTime, 3);
        Assert.Equal(["opened", "finished", "closed"], calls);
        // The first warning comes from the second hidden callback, three seconds after the first
        // one. The filter leaves out lines that do not start with the provider's prefix.
        Assert.Equal(
            [
                "[Ads / AppLovin] Tring to Close the ad interstitial, but this ad has been already closed.",
                "[Ads / AppLovin] The interstitial ad load has not been answered within 5 s.",
            ],
            Warnings().Where(w => w.StartsWith("[Ads / AppLovin] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_display_failure_ends_the_show_once_and_loads_again()
    {
        // Queued for a single show, so it applies to the next show and not to the unit for good.
        Sdk.Script.Unit(InterstitialUnit).NextShows.Enqueue(AdShowOutcome.DisplayFails);
        StartConfigured(out var manager, out var provider, out var interstitial, out _, out _);

        manager.ShowAd(Request(interstitial, calls, "game_over", AdRestrictionMask.All));
        Host.StepFrames(2);

        // The manager had already reported the opening, so the failed display must finish and
        // close the show, each once.
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.False(provider.GetAd(interstitial)!.IsOpened);
        Assert.Single(Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load"));
        // The ad never appeared, so neither an impression nor a revenue event may be sent.
        Assert.Empty(Calls("analytics", "LogEvent"));
    }

    [Fact]
    public void A_request_without_a_placement_value_ends_before_the_sdk_is_asked()
    {
        StartConfigured(out var manager, out _, out var interstitial, out _, out _);

        var result = manager.ShowAd(Request(interstitial, calls, placementValue: null));
        Host.StepFrame();

        // The manager accepted the show, so the result is a success even though the provider ends
        // it without calling the SDK. The cause is found only in the log, as an exception about
        // the missing value.
        Assert.True(result.WasSuccessful);
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Empty(Calls(StandInAdMediationSdk.SdkName, "Interstitial.Show"));
        Assert.Contains(Host.Log.AtLeast(Platform.Hosting.LogLevel.Exception), e => e.Message.Contains("\"placement_value\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_placement_value_shows_the_ad_without_an_impression_event()
    {
        StartConfigured(out var manager, out _, out var interstitial, out _, out _);

        // Empty is treated differently from null: the ad is shown and its revenue reported, and
        // only the impression event is left out, with a warning.
        manager.ShowAd(Request(interstitial, calls, placementValue: string.Empty));
        Host.StepUntil(() => calls.Contains("closed"), 12, "the ad to close");

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Equal(["[Ads / AppLovin] ad interstitial placement value is null or empty: Cant track event via analytics"], Warnings());
        Assert.Equal(["ad_value", "ad_impression"], Host.Sdk.Analytics.LoggedEvents.Select(e => e.Name));
    }

    [Fact]
    public void Two_placements_of_one_format_follow_only_their_own_units()
    {
        // The unit id is found under a settings name that ends in the placement's id, so
        // "interstitial_b" needs an entry of its own. It has to be written before Boot.
        WriteSettings([.. DefaultSettings, ("applovin_unitid_interstitial_b", "unit-interstitial-b")]);
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        var first = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var second = Placement<InterstitialAdPlacement>("interstitial_b", AdType.Interstitial, provider);
        var manager = StartAdManager(first, second);
        Host.StepUntil(() => provider.IsAdCached(first) && provider.IsAdCached(second), 20, "both ads to load");

        manager.ShowAd(Request(first, calls));
        Host.StepUntil(() => calls.Contains("closed"), 12, "the ad to close");

        Assert.Equal(["opened", "finished", "closed"], calls);
        // Both ads listen to the same interstitial part of the SDK. If they did not compare unit
        // ids, the second would report this show too and there would be two impressions.
        Assert.Single(Calls("analytics", "LogEvent"), c => c.Argument("name") == "\"tj_ad_impression\"");
        Assert.Single(Host.Sdk.Attribution.TrackedAdRevenues);
        Assert.True(provider.IsAdCached(second));
        Assert.False(provider.GetAd(second)!.IsOpened);
        // The first two loads come from the start. The third is the reload after the show and
        // concerns the shown unit alone.
        Assert.Equal(["unit-interstitial", "unit-interstitial-b", "unit-interstitial"], Calls(StandInAdMediationSdk.SdkName, "Interstitial.Load").Select(c => c.Argument("adUnitId")!.Trim('"')));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_placement_listed_twice_for_the_provider_still_ends_each_show_once()
    {
        Boot();
        var provider = ProviderTemplate<AppLovinAdProvider>("AppLovin");
        // Passing the provider twice gives the placement two entries for it, and its AdPlacements
        // list then holds the placement twice.
        var interstitial = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider, provider);
        var manager = StartAdManager(interstitial);
        Host.StepUntil(() => provider.IsAdCached(interstitial), 20, "the ad to load");
        Assert.Equal([interstitial, interstitial], provider.AdPlacements);

        manager.ShowAd(Request(interstitial, calls));
        Host.StepUntil(() => calls.Contains("closed"), 12, "the ad to close");
        // Two more frames give a second "finished" or "closed" time to turn up, in case the show
        // was followed twice.
        Host.StepFrames(2);

        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.Single(Calls("analytics", "LogEvent"), c => c.Argument("name") == "\"tj_ad_impression\"");
    }

    [Fact]
    public void A_second_set_up_dismisses_the_ads_of_the_first()
    {
        StartConfigured(out _, out var provider, out var interstitial, out _, out _);
        var old = provider.GetAd(interstitial)!;

        provider.Initialize();

        // The old ads are gone at once, and no new ones exist until the SDK has answered the
        // second start.
        Assert.Null(provider.GetAd(interstitial));
        Assert.False(old.IsLoading);
        var opened = 0;
        old.OnAdOpening += _ => opened++;

        // The SDK no longer reaches it: a show of the unit goes by unheard.
        Sdk.Interstitial.Show(InterstitialUnit);
        Host.StepFrames(2);
        // Proves that the callback really was raised. Without this check, a count of zero openings
        // could also mean that nothing had been shown.
        Assert.Single(Host.Sdk.Runtime.Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdDisplayed", SdkEntryKind.Callback));
        Assert.Equal(0, opened);
    }

    private static SceneObject LoadingScreenTemplate()
    {
        // Built anew on each call, so every provider configured with it gets its own template.
        var template = SceneObject.CreateTemplate("AppOpenLoadingScreen");
        new SceneObject("Spinner", template.Transform);
        return template;
    }

    /// <summary>
    /// Leaves the three ads loaded and the list of SDK calls empty, so a test can count calls from
    /// its own first step. Log messages are kept, which lets a test also check that the start gave
    /// no warnings.
    /// </summary>
    private void StartConfigured(out AdManager manager, out AppLovinAdProvider provider, out InterstitialAdPlacement interstitial, out RewardedAdPlacement rewarded, out AppOpenAdPlacement appOpen)
    {
        Boot();
        // Locals are used up to the end because C# does not allow a lambda to capture out
        // parameters, and the wait below needs all four of these objects.
        var p = ProviderTemplate<AppLovinAdProvider>("AppLovin", x => x.AppOpenAdLoadingScreenTemplate = LoadingScreenTemplate());
        var i = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, p);
        var r = Placement<RewardedAdPlacement>("rewarded", AdType.Interstitial, p);
        var a = Placement<AppOpenAdPlacement>("app_open", AdType.AppOpenAd, p);
        manager = StartAdManager(i, r, a);
        Host.StepUntil(() => p.IsAdCached(i) && p.IsAdCached(r) && p.IsAdCached(a), 20, "the three ads to load");
        // Has to come after the wait, or the start and the three first loads would be counted in
        // the tests.
        Host.Sdk.Runtime.Calls.Clear();
        provider = p;
        interstitial = i;
        rewarded = r;
        appOpen = a;
    }

    /// <summary>The provider with its show step open to the test.</summary>
    public sealed class ExposedAppLovinAdProvider : AppLovinAdProvider
    {
        /// <summary>Counts and opens the show as the base does, then hands it to the show step, whatever is cached.</summary>
        public void ShowInCode(AdShowCommand command)
        {
            // Must run before the show step. That step can end the show at once when there is no
            // ad, and the end would then be reported before the opening.
            OnPreShowAd(command);
            ShowAdInternal(command);
        }
    }
}
