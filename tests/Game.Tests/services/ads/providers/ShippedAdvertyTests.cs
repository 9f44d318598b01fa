using Platform.Content;
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The in-game 3D placement, its provider and their settings as the build ships them.</summary>
public sealed class ShippedAdvertyTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void The_placement_is_served_by_the_provider_which_ships_switched_off_remotely_with_a_key()
    {
        var placement = Assert.IsType<AdvertyAdPlacement>(Resources.Load<AdPlacement>("Assets/Ads/Adverty/AdvertyAdPlacement"));
        Assert.Equal(("adverty", AdType.Adverty), (placement.Id, placement.Type));
        var provider = Assert.IsType<AdvertyAdProvider>(Assert.Single(placement.AdProviders).AdProvider);
        Assert.Equal(("LoadingScreen", "Splash"), (provider.LoadingSceneName, provider.SplashSceneName));

        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepFrames(3);

        // Off until the publisher switches it on remotely; the key is there for when it is.
        Assert.Equal("off", RemoteConfigManager.Instance!.GetStringParameterValue(AdvertyAdProvider.AdvertyModeParameter));
        Assert.NotEqual(string.Empty, SettingsManager.Settings!.GetSetting("adverty_apikey", string.Empty));
    }
}
