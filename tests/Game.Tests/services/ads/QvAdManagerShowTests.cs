/*
 * Drives the game's ad manager through its show requests and checks what reaches the fixture
 * network, how the request ends and whether the interface is hidden meanwhile. A test first sets
 * up content or switches, boots the manager, makes a request and then moves time on by whole
 * frames of 1/64 s. Outcomes are read from the show module's last result, the network's recorded
 * calls and current request, and IsUiShown. Callbacks write into one shared list, so their number
 * and order can be compared exactly.
 */
using Platform.Timing;
using Quarvel.Ads;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace Game.Tests.Services.Ads;

/// <summary>The show requests of the game's screens: their placements, restrictions and "placement_value", and how they end.</summary>
public sealed class QvAdManagerShowTests : QvAdsTestBase
{
    /// <summary>
    /// Filled by the callbacks in the order they run. The test framework makes a new instance for
    /// each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// Each row holds the name that Show switches on, the expected placement id and the expected
    /// placement value. A new row needs a matching case in Show, or that method throws.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        { "game over", "interstitial", "game_over" },
        { "endless wave end", "interstitial", "endless_wave_end" },
        { "game paused", "app_open", "game_paused" },
    };

    [Fact]
    public void The_game_manager_answers_lookups_of_the_framework_manager_and_holds_the_loaded_placements_by_role()
    {
        var manager = Boot();

        Assert.Same(manager, Manager<AdManager>.Instance);
        Assert.Same(manager, QvAdManager.Instance);
        var roles = manager.QvAdPlacements;
        // Paired by index with the ids below, so both arrays must keep the same order. The
        // comparison is by reference: a role has to hold the very object the manager finds by id,
        // not an equal copy.
        AdPlacement?[] byRole = [roles.Main, roles.Rewarded, roles.MoreGames, roles.AppOpenAd, roles.AdvertyAd];
        string[] ids = ["interstitial", "rewarded", "more_games", "app_open", "adverty"];
        for (var i = 0; i < ids.Length; i++)
        {
            Assert.True(manager.TryGetAdPlacement(ids[i], out var loaded));
            Assert.Same(loaded, byRole[i]);
        }

        Assert.True(manager.AdsEnabled && manager.AreAdsEnabled && manager.AdsEnabledForPlatform && manager.CrossPromotionsEnabled);
        Assert.False(manager.IsPostConsent);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_first_main_menu_start_of_a_run_shows_and_hides_nothing_and_the_second_hides_the_interface_for_32_frames_around_the_main_menu_ad()
    {
        var manager = Boot();

        manager.ShowMainMenuAd();

        // No result at all, rather than a failed one, shows that the first call ended before the
        // show module was asked for an ad.
        Assert.Null(manager.AdShowModule!.LastAdShowResult);
        Assert.DoesNotContain(Network.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
        Assert.False(manager.IsHidingUi);
        Assert.True(IsUiShown);

        manager.ShowMainMenuAd();

        Assert.True(manager.AdShowModule.LastAdShowResult!.WasSuccessful);
        Assert.Contains("Show interstitial", Network.Calls);
        var request = Network.CurrentAdShowParameters!;
        Assert.Same(manager.QvAdPlacements.Main, request.AdPlacement);
        Assert.Equal(AdRestrictionMask.All, request.AdRestrictionMask);
        Assert.True(request.SaveAsLastShown);
        Assert.Equal("main_menu", PlacementValue(request));
        Assert.True(manager.IsHidingUi);
        Assert.False(IsUiShown);

        // 0.5 s of 1/64 s frames: the routine resumes in the 32nd frame.
        Host.StepFrames(31);
        Assert.False(IsUiShown);
        Host.StepFrame();
        Assert.True(IsUiShown);
        Assert.False(manager.IsHidingUi);
        Assert.Empty(Warnings());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_interstitial_screen_hides_the_interface_and_shows_its_placement_with_every_restriction_and_its_placement_value(string screen, string placementId, string placementValue)
    {
        var manager = Boot();

        Show(manager, screen);

        var request = Network.CurrentAdShowParameters!;
        Assert.Equal(placementId, request.AdPlacement!.Id);
        Assert.Equal(AdRestrictionMask.All, request.AdRestrictionMask);
        Assert.True(request.SaveAsLastShown);
        Assert.Equal(placementValue, PlacementValue(request));
        Assert.True(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        Assert.True(manager.IsShowingFullScreenAd);
        Assert.False(IsUiShown);
    }

    [Fact]
    public void The_wave_end_request_with_an_ad_goes_on_once_when_the_ad_closes()
    {
        var manager = Boot();

        manager.ShowEndlessModeAd(() => calls.Add("next wave"));
        // Frames pass with the ad still open, which shows that the callback waits for the closing
        // and not merely for the next frame.
        Host.StepFrames(3);
        Assert.Empty(calls);

        CloseAd();
        Host.StepFrames(2);

        Assert.Equal(["next wave"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
    }

    [Fact]
    public void The_wave_end_request_whose_ad_never_closes_goes_on_once_when_the_watchdog_ends_it_even_with_the_game_paused()
    {
        var manager = Boot();
        // With scaled time standing still, only a watchdog that counts unscaled time can end this
        // request.
        Time.TimeScale = 0f;

        manager.ShowEndlessModeAd(() => calls.Add("next wave"));
        // The timeout in seconds times 64 gives its length in frames. Stepping one frame fewer
        // must leave the request waiting, and the two frames after that carry it just past the
        // limit.
        Host.StepFrames((int)(AdManager.DefaultShowTimeoutWithoutDisplay * FramesPerSecond) - 1);
        Assert.Empty(calls);
        Host.StepFrames(2);

        Assert.Equal(["next wave"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        // A close that arrives after the watchdog has already ended the request must not run the
        // callback a second time.
        CloseAd();
        Host.StepFrames(2);
        Assert.Equal(["next wave"], calls);
    }

    [Fact]
    public void The_wave_end_request_without_a_ready_ad_goes_on_at_once_while_the_interface_is_hidden_and_the_interface_returns_after_32_frames()
    {
        var manager = Boot();
        // Done after Boot, whose frame loads every placement and would otherwise make the ad ready
        // again.
        Network.SetLoaded(manager.QvAdPlacements.Main!, false);
        Network.LoadsAtOnce = false;

        manager.ShowEndlessModeAd(() => calls.Add("next wave"));

        Assert.Equal(["next wave"], calls);
        // The refusal is reported on two levels: the result only says that the command was
        // invalid, while the command inside it carries the actual reason.
        Assert.Equal(AdErrorType.InvalidShowCommand, manager.AdShowModule!.LastAdShowResult!.Error.Type);
        Assert.Equal(AdErrorType.ProvidersNotReady, manager.AdShowModule.LastAdShowResult.AdShowCommand!.Error.Type);
        Assert.False(IsUiShown);
        Host.StepFrames(31);
        Assert.False(IsUiShown);
        Host.StepFrame();
        Assert.True(IsUiShown);
        Assert.Equal(["next wave"], calls);
    }

    [Fact]
    public void More_games_ignores_the_cooldown_and_the_ads_switch_carries_no_placement_value_and_follows_the_cross_promotion_switch()
    {
        var manager = Boot();
        // Opening and closing an interstitial starts the default 60 s cooldown. The reload then
        // matters because showing unloads the ad, and a missing ad could otherwise be the reason
        // for the refusals below.
        manager.ShowGameOverAd();
        CloseAd();
        ReloadAll();
        manager.AdsEnabledForPlatform = false;

        manager.ShowGameOverAd();
        // The cooldown is running here as well, yet the error names the block, so the switched-off
        // ads are what gets reported.
        Assert.Equal(AdErrorType.AdBlocked, manager.AdShowModule!.LastAdShowResult!.AdShowCommand!.Error.Type);

        manager.ShowMoreGames();
        var result = manager.AdShowModule.LastAdShowResult!;
        Assert.True(result.WasSuccessful);
        Assert.Equal("more_games", Network.CurrentAdShowParameters!.AdPlacement!.Id);
        Assert.Equal(AdRestrictionMask.None, Network.CurrentAdShowParameters.AdRestrictionMask);
        Assert.Null(PlacementValue(Network.CurrentAdShowParameters));
        CloseAd();

        ReloadAll();
        manager.CrossPromotionsEnabled = false;
        manager.ShowMoreGames();
        // The same result object as before means that the blocked request left no new result
        // behind, and the network still counts a single show.
        Assert.Same(result, manager.AdShowModule.LastAdShowResult);
        Assert.Single(Network.Calls, "Show more_games");
    }

    [Theory]
    [InlineData("get_free_in-game_money")]
    [InlineData("get_free_boost")]
    public void A_rewarded_ad_passes_the_running_cooldown_and_its_opening_holds_back_the_next_wave_end_ad_while_the_wave_goes_on_at_once(string placementValue)
    {
        // Replaces the base class's 60 s and must come before Boot. Counted from the interstitial,
        // the rewarded ad opens at 20 s and moves the end of the interval from 30 s to 50 s, so
        // the wave end at 40 s is refused and the one at 50 s gets its ad.
        WriteRemoteConfig("30");
        var manager = Boot();
        manager.ShowGameOverAd();
        CloseAd();
        ReloadAll();
        Host.StepSeconds(20);

        // As a rewarded-ad button asks: no restriction, rewarded when the network grants it.
        var rewarded = new AdShowParameters(manager.QvAdPlacements.Rewarded, AdRestrictionMask.None) { OnRewarded = r => calls.Add("rewarded " + r.Type) };
        rewarded.SetParameter(QvAdManager.PlacementValueKey, placementValue);
        // Only 20 of the 30 s have passed, so the command is valid solely because the request
        // carries no restriction.
        Assert.True(manager.BuildShowCommand(rewarded).IsValid);
        Assert.True(manager.ShowAd(rewarded).WasSuccessful);
        Network.Reward(new AdRewardDescriptor("coins", 100));
        CloseAd();
        Assert.Equal(["rewarded coins"], calls);
        ReloadAll();

        // 20 s after the rewarded ad opened, 40 s after the interstitial: the rewarded one counts.
        Host.StepSeconds(20);
        manager.ShowEndlessModeAd(() => calls.Add("next wave"));

        Assert.Equal(["rewarded coins", "next wave"], calls);
        var refused = manager.AdShowModule!.LastAdShowResult!.AdShowCommand!.Error;
        Assert.Equal(AdErrorType.WaitingForInterval, refused.Type);
        Assert.StartsWith("[Global] Waiting for the ad interval (", refused.Message, StringComparison.Ordinal);

        // Completes the 30 s since the rewarded ad opened. That this is enough also shows that the
        // refused request did not start the interval anew.
        Host.StepSeconds(10);
        manager.ShowEndlessModeAd(() => calls.Add("wave after"));
        Assert.True(manager.AdShowModule.LastAdShowResult!.WasSuccessful);
        Assert.Equal("endless_wave_end", PlacementValue(Network.CurrentAdShowParameters));
    }

    [Fact]
    public void An_inactive_manager_object_hides_nothing_but_still_asks_for_the_ad()
    {
        var manager = Boot();
        // Deactivated only after Boot, so the show module already exists and the request can still
        // succeed; just the hiding is left out, with a warning.
        manager.SceneObject.SetActive(false);

        manager.ShowEndlessModeAd(() => calls.Add("next wave"));

        Assert.True(IsUiShown);
        Assert.True(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        Assert.Contains(Warnings(), w => w.Contains("inactive", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns a row's screen name into the manager's request. An unknown name throws, so a misspelt
    /// row fails here with its name instead of in a later check on a missing request.
    /// </summary>
    private void Show(QvAdManager manager, string screen)
    {
        switch (screen)
        {
            case "game over":
                manager.ShowGameOverAd();
                break;
            case "endless wave end":
                manager.ShowEndlessModeAd(() => calls.Add("next wave"));
                break;
            case "game paused":
                manager.ShowGamePauseAd();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }
    }
}
