/*
 * Starts the game from its real scene list and content to check the remote configuration as
 * delivered. The first scene is loaded, the core is kickstarted and the manager is then looked up;
 * with no remote values scripted, a successful fetch must leave the shipped defaults readable.
 */
using Platform.Content;
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

/// <summary>The remote configuration as the build ships it.</summary>
public sealed class ShippedRemoteConfigTests : HostTestBase
{
    /// <summary>
    /// Preferences go to a fresh temporary path, so runs do not share saved state.
    /// </summary>
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void TheShippedManagerHasTheGamesDefaultsAndFetchesThemBackUnchangedWhenTheServiceHasNoValues()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = RemoteConfigManager.Instance!;
        Assert.IsType<FirebaseRemoteConfigProvider>(manager.remoteConfigProvider);

        Host.StepUntil(() => manager.remoteConfigProvider!.FetchStatus == FetchStatus.Fetched, 120, "the shipped fetch");

        // These three texts are pinned to the shipped content, so changing a default there means
        // changing it here.
        Assert.Equal(
            ("60", "off", "none"),
            (manager.GetStringParameterValue("tj_ad_cooldown"), manager.GetStringParameterValue("advertyMode"), manager.GetStringParameterValue("tj_consent_mode")));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
