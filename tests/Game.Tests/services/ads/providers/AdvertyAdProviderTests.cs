/*
 * Runs the in-play ad provider against a scripted SDK and judges the session's life by the calls
 * the SDK records. Most tests call Start with the remote switch, key, consent or test mode varied,
 * and then Visit scenes by name. A loading or splash scene ends the session, while another scene
 * starts one with its own camera and units. To compare only what a step caused, a test notes the
 * length of the call record before it and reads the record from there.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.InGameAds;
using UlvaneEngine.Ads;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads.Providers;

public sealed class AdvertyAdProviderTests : AdvertyTestBase
{
    [Fact]
    public void With_the_switch_on_and_a_key_the_session_starts_at_once_on_the_current_scene_and_the_start_succeeds()
    {
        Start();

        // The scene's unit registers ahead of the start sequence, so the SDK already knows it when
        // the session begins.
        Assert.Equal(["RegisterUnit(id=\"garage-poster\", name=\"GaragePoster\")", .. StartSequence("Garage Camera")], Ads3dCalls());
        Assert.Equal(InitializationResult.Successful, Provider.InitializationResult);
        Assert.True(AdManager.HaveProvidersInitialized);
        Assert.True(Provider.Adverty!.Initialized);
        Assert.True(Provider.Adverty.AdvertyActivated);
        Assert.Equal("Garage Camera", Provider.Adverty.ActiveMainCamera!.SceneObject.Name);
        Assert.Contains("[Ads / Adverty] Adverty mode is ON from remote configs.", Host.Log.Messages());
        Assert.Contains("Adverty is initialized successfully", Host.Log.Messages());
        Assert.DoesNotContain("[Ads / Adverty] Adverty test mode enabled.", Host.Log.Messages());

        // The scene active at the start is not examined: its units join the session, but stay unseen.
        Host.StepFrames(30);
        Assert.True(Sdk.IsSessionActive);
        Assert.False(RendererOf("GaragePoster").Enabled);
        Assert.Empty(Impressions());
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The comparison is exact: a different case or a space on either side counts as off, just like
    /// a missing value.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("On")]
    [InlineData("ON")]
    [InlineData("off")]
    [InlineData(" on")]
    [InlineData("on ")]
    public void Any_switch_other_than_exactly_on_leaves_the_sdk_alone_and_gives_no_start_answer(string? mode)
    {
        Start(advertyMode: mode);
        Visit("LoadingScreen");
        Visit("ZazEdur");

        // Units register with their scenes even while the switch is off, so these calls are
        // expected. The unregistrations caused by leaving scenes are filtered out, and nothing of
        // a start sequence may remain.
        Assert.Equal(["RegisterUnit(id=\"garage-poster\", name=\"GaragePoster\")", .. ArenaUnits.Select(Register)], Ads3dCalls().Where(c => !c.StartsWith("Unregister", StringComparison.Ordinal)));
        // The result stays None, not Failed: the provider gives no answer, so the manager does not
        // count its providers as initialized. A missing key, by contrast, is answered with Failed.
        Assert.Equal(InitializationResult.None, Provider.InitializationResult);
        Assert.False(AdManager.HaveProvidersInitialized);
        Assert.Null(Provider.Adverty);
        Assert.False(RendererOf("Billboard").Enabled);
        Assert.Contains("[Ads / Adverty] Adverty mode is OFF from remote configs.", Host.Log.Messages());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_key_the_start_fails_with_a_warning_and_no_session_follows_the_scenes(string? apiKey)
    {
        Start(apiKey: apiKey);
        Visit("ZazEdur");

        Assert.Equal(["Unable to load ad \"Adverty\": could not find a suitable unit ID."], Warnings());
        Assert.Equal(InitializationResult.Failed, Provider.InitializationResult);
        // A failed start is still an answer, so the manager counts its providers as initialized.
        Assert.True(AdManager.HaveProvidersInitialized);
        Assert.DoesNotContain(Ads3dCalls(), c => c.StartsWith("CheckApiKey", StringComparison.Ordinal) || c.StartsWith("Init", StringComparison.Ordinal));
        Assert.False(RendererOf("Billboard").Enabled);
    }

    [Fact]
    public void A_key_the_sdk_refuses_is_an_initialization_error_and_a_failed_start()
    {
        // Has to be set before Start, which checks the key right away.
        Sdk.Script.AcceptsApiKey = false;

        Start();

        // The sequence ends at the refused key: no sandbox, camera or session call follows. The
        // record shows only the key's last four characters.
        Assert.Equal(["RegisterUnit(id=\"garage-poster\", name=\"GaragePoster\")", "CheckApiKey(apiKey=****9876)"], Ads3dCalls());
        Assert.Equal(["Adverty ad initialization error"], Warnings());
        Assert.Equal(InitializationResult.Failed, Provider.InitializationResult);
        Assert.True(AdManager.HaveProvidersInitialized);
        // The Adverty object exists after a refusal, unlike with the switch off, where it stays
        // null.
        Assert.False(Provider.Adverty!.Initialized);
        Assert.False(Provider.Adverty.AdvertyActivated);
        Assert.False(Provider.IsAdCached(AdManager.AdPlacements[0]));
    }

    [Fact]
    public void A_level_load_stops_the_session_on_the_loading_scene_and_starts_it_on_the_level_with_its_camera_and_units()
    {
        Start();
        Host.StepFrames(30);
        var placement = AdManager.AdPlacements[0];
        Assert.True(Provider.IsAdCached(placement));
        var cameras = new List<(string Camera, string Scene)>();
        // Subscribed after the start, so the garage camera is not in the list. The single entry
        // expected below also shows that losing the camera on the loading scene raises no event.
        Provider.Adverty!.OnCameraChanged += (camera, scene) => cameras.Add((camera, scene));
        // The number of calls so far is the index of the first new one.
        var fromLoading = Ads3dCalls().Length;

        Visit("LoadingScreen");

        // The scene being left takes its unit out first; the session is terminated after that.
        Assert.Equal(["UnregisterUnit(id=\"garage-poster\")", "Terminate()"], Ads3dCalls(fromLoading));
        Assert.False(Sdk.IsSessionActive);
        Assert.False(Provider.Adverty.AdvertyActivated);
        Assert.Null(Provider.Adverty.ActiveMainCamera);
        Assert.False(Provider.IsAdCached(placement));
        var fromLevel = Ads3dCalls().Length;

        Visit("ZazEdur");

        // Only the unit the camera sees is reported in view.
        Assert.Equal([.. ArenaUnits.Select(Register), .. StartSequence("Main Camera"), "ReportUnitInView(id=\"billboard\")"], Ads3dCalls(fromLevel));
        Assert.Equal([("Main Camera", "ZazEdur")], cameras);
        Assert.True(Sdk.IsSessionActive);
        Assert.True(Provider.IsAdCached(placement));
        Assert.Equal(ArenaUnits, Sdk.Units.Select(u => u.Id));
        // Skip(1) drops the garage unit's activation in the first session. The record keeps string
        // arguments in quotes, hence the Trim.
        Assert.Equal(
            ArenaUnits.Select(id => "OnUnitActivated " + id),
            Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, "OnUnitActivated", SdkEntryKind.Callback).Skip(1).Select(c => c.Name + " " + c.Argument("id")!.Trim('"')));

        // Renderers of the units of active objects are switched on; a unit without one is skipped, and
        // neither the inactive root's unit nor a plain renderer is touched.
        Assert.True(RendererOf("Billboard").Enabled);
        Assert.True(RendererOf("Stands/RearSign").Enabled);
        Assert.False(RendererOf("Scenery").Enabled);
        Assert.False(Closed().Enabled);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Personal_data_stays_out_of_a_session_without_consent_and_a_change_starts_the_running_session_again(bool hasConsent)
    {
        Start(hasConsent: hasConsent);
        Host.StepFrames(30);
        Assert.Equal(["RegisterUnit(id=\"garage-poster\", name=\"GaragePoster\")", .. StartSequence("Garage Camera", restrictPersonalData: !hasConsent)], Ads3dCalls());
        var fromChange = Ads3dCalls().Length;

        // The session is terminated and started anew to apply the answer; the units stay
        // registered throughout, so no registration is repeated.
        PrivacyOptions.Personalization.SetConsent(!hasConsent);
        Host.StepFrames(30);

        // The restriction is the opposite of the consent. With hasConsent true the first session
        // runs unrestricted, consent then becomes false, and the second start must restrict:
        // restrictPersonalData equals the old hasConsent.
        Assert.Equal(["Terminate()", .. StartSequence("Garage Camera", restrictPersonalData: hasConsent)], Ads3dCalls(fromChange));
        Assert.True(Sdk.IsSessionActive);
        Assert.True(Provider.Adverty!.AdvertyActivated);

        // The next level's session keeps the new answer.
        Visit("LoadingScreen");
        var fromLevel = Ads3dCalls().Length;
        Visit("ZazEdur");
        // Index 2 is the call that follows the key check and the sandbox mode; it is compared
        // alone because the unit registrations come in between.
        Assert.Contains(StartSequence("Main Camera", restrictPersonalData: hasConsent)[2], Ads3dCalls(fromLevel));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_viewed_unit_is_reported_once_to_analytics_with_the_scene_as_placement_from_the_sdks_thread()
    {
        Start();
        Visit("LoadingScreen");
        Visit("ZazEdur");

        Assert.Equal(["ad_type=inPlay3d placement=ZazEdur"], Impressions());
        // Single holds although two sessions ran, because the garage unit was never in view.
        var logged = Assert.Single(Host.Sdk.Runtime.Calls.Find("analytics", "LogEvent", SdkEntryKind.Call));
        // The event is logged on the SDK's own thread, straight from its callback, without waiting
        // for the main thread.
        Assert.Equal(SdkThreadKind.Sdk, logged.Thread);
        Assert.Equal(["name=\"tj_ad3d_impression\"", "ad_type=\"inPlay3d\"", "placement=\"ZazEdur\""], logged.Arguments.Select(a => a.ToString()));
        Assert.Empty(Host.Sdk.Runtime.Faults);
    }

    [Fact]
    public void Every_activation_of_a_run_reports_each_view_once_however_often_the_session_was_started()
    {
        Start();
        // Three rounds after the first start make four sessions but only three views. A view
        // handler added again at each start would report later views several times, so three
        // impressions for three callbacks rule that out.
        for (var level = 0; level < 3; level++)
        {
            Visit("LoadingScreen");
            Visit("ZazEdur");
        }

        Assert.Equal(Enumerable.Repeat("ad_type=inPlay3d placement=ZazEdur", 3), Impressions());
        Assert.Equal(3, Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, "OnUnitViewed", SdkEntryKind.Callback).Count);
    }

    /// <summary>
    /// The match is a case-sensitive "contains": "IntroSplashScreen" holds "Splash" and stops the
    /// session, while "splashdown" does not.
    /// </summary>
    [Theory]
    [InlineData("LoadingScreen", true)]
    [InlineData("Splash", true)]
    [InlineData("IntroSplashScreen", true)]
    [InlineData("ArenaLoadingScreen2", true)]
    [InlineData("splashdown", false)]
    [InlineData("ZazEdur", false)]
    public void A_scene_whose_name_contains_the_loading_or_splash_name_stops_the_session_any_other_starts_it(string scene, bool stops)
    {
        Start();
        Host.StepFrames(30);
        var from = Ads3dCalls().Length;

        Visit(scene);

        // Removes RegisterUnit and UnregisterUnit, which differ from scene to scene;
        // ReportUnitInView does not contain "Unit(" and would stay.
        var calls = Ads3dCalls(from).Where(c => !c.Contains("Unit(", StringComparison.Ordinal)).ToArray();
        // The visit comes straight from the running garage session, and a scene that starts a
        // session opens with the key check, with no Terminate before it.
        Assert.Equal(stops ? ["Terminate()"] : ["CheckApiKey(apiKey=****9876)", "SetSandboxMode(isSandboxMode=false)"], calls.Take(stops ? 1 : 2));
        Assert.Equal(!stops, Provider.Adverty!.AdvertyActivated);
        Assert.Equal(!stops, Sdk.IsSessionActive);
    }

    [Fact]
    public void A_scene_without_a_main_camera_hands_the_sdk_no_camera_with_a_warning()
    {
        Start();
        Visit("LoadingScreen");
        var from = Ads3dCalls().Length;

        Visit("Dark");

        Assert.Equal("SetMainCamera(camera=null)", Ads3dCalls(from)[^1]);
        Assert.Null(Provider.Adverty!.ActiveMainCamera);
        // The renderers are switched on even without a camera; it is the view, and so the
        // impression, that is missing.
        Assert.True(RendererOf("Poster").Enabled);
        Assert.Empty(Impressions());
        const string NoCamera = "[CameraManager] Could not create the main camera interface because no main camera could be found.";
        // Both camera warnings stem from "Dark", as the level-load test passes the loading scene
        // without a warning.
        Assert.Equal([NoCamera, NoCamera, "[Ads / Adverty] No main camera in the scene \"Dark\": the in-game ads view nothing there."], Warnings());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_release_build_the_sandbox_follows_the_authored_test_mode(bool enableTestMode)
    {
        Start(enableTestMode: enableTestMode);

        Assert.Equal(enableTestMode, Provider.IsTestModeEnabled);
        Assert.Contains("SetSandboxMode(isSandboxMode=" + (enableTestMode ? "true" : "false") + ")", Ads3dCalls());
        Assert.Equal(enableTestMode, Host.Log.Messages().Contains("[Ads / Adverty] Adverty test mode enabled."));
        Assert.Equal(enableTestMode, Sdk.IsSandboxMode);
    }

    [Fact]
    public void The_api_key_never_appears_in_the_clear_in_the_log_or_the_call_record()
    {
        // The key is refused on the first start and accepted on the second, so both the failing
        // and the successful path have written to the log and the record before these are
        // searched.
        Sdk.Script.AcceptsApiKey = false;
        Start();
        Visit("LoadingScreen");
        Sdk.Script.AcceptsApiKey = true;
        Visit("ZazEdur");

        Assert.True(Sdk.IsSessionActive);
        Assert.DoesNotContain(Host.Log.Messages(), m => m.Contains(ApiKey, StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Sdk.Runtime.Calls.Snapshot(), e => e.ToString().Contains(ApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_through_the_provider_shows_nothing_and_finishes_once_leaving_the_sound_on()
    {
        Start();
        Host.StepFrames(30);
        var placement = (InterstitialAdPlacement)AdManager.AdPlacements[0];
        var from = Ads3dCalls().Length;
        var finished = 0;
        var request = new AdShowParameters(placement, AdRestrictionMask.None) { OnFinished = () => finished++ };

        var result = AdManager.ShowAd(request);
        // The extra frames give a second finish time to arrive and be counted.
        Host.StepFrames(2);

        Assert.True(result.WasSuccessful, result.ToString());
        Assert.Equal(1, finished);
        Assert.Equal(1f, AudioListener.Volume);
        // The show counts as successful although the SDK is not called: the ads live in the scene,
        // so there is nothing to open.
        Assert.Empty(Ads3dCalls(from));
    }

    /// <summary>
    /// The registration call expected for an arena unit. An id without a name here throws, so a
    /// unit added to ArenaUnits needs its name added too.
    /// </summary>
    private static string Register(string id) => $"RegisterUnit(id=\"{id}\", name=\"{id switch { "billboard" => "Billboard", "rear" => "RearSign", "sponsor" => "Sponsor", _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such unit") }}\")";

    /// <summary>
    /// Finds the renderer under the inactive root by going through the active scene's roots,
    /// inactive ones included, and taking that root's first child.
    /// </summary>
    private static Platform.Rendering.Renderer Closed()
    {
        var roots = new List<Platform.Scenes.SceneObject>();
        Platform.Scenes.SceneManager.ActiveScene.GetRootObjects(roots);
        return roots.Single(r => r.Name == "Closed").Transform.GetChild(0).SceneObject.GetComponent<Platform.Rendering.Renderer>()!;
    }
}
