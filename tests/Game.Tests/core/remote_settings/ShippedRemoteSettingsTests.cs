/*
 * Boots the build's own scene list and checks that the remote-settings manager is present and
 * enabled with a Firebase integration, yet passes no remote value to a bound setting and logs no
 * warning.
 */
using Platform.Content;
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Settings;

/// <summary>The remote-settings manager as the build ships it.</summary>
public sealed class ShippedRemoteSettingsTests : HostTestBase
{
    [Fact]
    public void TheShippedManagerRunsASwitchedOffIntegrationSoBoundSettingsGetNoRemoteValue()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();

        var manager = RemoteSettingsManager.Instance;
        Assert.NotNull(manager);
        Assert.True(manager.AreRemoteSettingsEnabled);
        Assert.IsType<FirebaseRemoteSettingsIntegration>(manager.Integration);
        var calls = 0;
        // The callback only counts, so a total of zero shows that neither the binding nor
        // OnSettingsDirty below delivered a value.
        manager.BindInt("tj_ad_cooldown", _ => calls++);
        manager.OnSettingsDirty();
        Assert.Equal(0, calls);
        Assert.False(manager.HasSetting("tj_ad_cooldown"));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };
}
