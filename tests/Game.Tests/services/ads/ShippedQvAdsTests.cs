using Platform.Content;
using Platform.Hosting;
using Quarvel.Ads;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.Ads;

/// <summary>The game's ad manager as the build ships it, on the shipped first scene with its default frames of 1/60 s.</summary>
public sealed class ShippedQvAdsTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void The_shipped_game_manager_answers_for_the_framework_manager_with_the_loaded_placements_and_the_remote_cooldown()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();

        var manager = Assert.IsType<QvAdManager>(Manager<AdManager>.Instance);
        Assert.Same(manager, QvAdManager.Instance);
        Assert.False(manager.IsPostConsent);
        Assert.True(manager.AdsEnabled && manager.CrossPromotionsEnabled);
        var roles = manager.QvAdPlacements;
        Assert.Equal(
            ["interstitial", "rewarded", "more_games", "app_open", "adverty"],
            new AdPlacement?[] { roles.Main, roles.Rewarded, roles.MoreGames, roles.AppOpenAd, roles.AdvertyAd }.Select(p => p?.Id));
        Assert.Same(manager.AdPlacements[0], roles.Main);
        Assert.Same(manager.AdPlacements[4], roles.AdvertyAd);
        Assert.Equal(new AdPlacementIntervalSettings(true, 60f), manager.AdShowModule!.GlobalRestrictions.IntervalSettings);

        var provider = RemoteConfigManager.Instance!.remoteConfigProvider!;
        Host.StepUntil(() => provider.FetchStatus == FetchStatus.Fetched, 120, "the shipped fetch");

        Assert.Equal(
            ["[Ads] tj_ad_cooldown: (string)\t60", "[Ads] tj_ad_cooldown: (float)\t60", "[Ads] tj_ad_cooldown: (string)\t60", "[Ads] tj_ad_cooldown: (float)\t60"],
            Host.Log.Messages().Where(m => m.StartsWith("[Ads] tj_ad_cooldown", StringComparison.Ordinal)));
        Assert.Equal(60f, manager.AdShowModule.GlobalRestrictions.IntervalSettings.Interval);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_game_hides_its_gui_and_menus_for_30_frames_around_an_after_match_ad()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = QvAdManager.Instance!;
        var gui = Manager<GuiManager>.Instance!;
        var menus = Manager<MenuManager>.Instance!;
        Host.StepFrame();

        // No consent yet, so the providers have not started: the request is refused, the interface hidden all the same.
        manager.ShowGameOverAd();

        Assert.False(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        Assert.False(gui.Enabled || gui.IsGuiEnabled || menus.Enabled);

        // 30 frames of (float)1/60 s make 0.50000003 s: the routine resumes in the 30th.
        Host.StepFrames(29);
        Assert.False(gui.Enabled || gui.IsGuiEnabled || menus.Enabled);
        Host.StepFrame();
        Assert.True(gui.Enabled && gui.IsGuiEnabled && menus.Enabled);

        // The one warning is the refusal's report: the providers wait for the consent answer.
        var refusal = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Contains("Error: (ProviderNotInitialized)", refusal.Message, StringComparison.Ordinal);
    }
}
