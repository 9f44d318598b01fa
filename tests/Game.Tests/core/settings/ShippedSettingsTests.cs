/*
 * Boots the game with its shipped scenes and content and checks that the authored settings and the
 * framework's managers are usable. BootShippedGame does the start for both tests; the theory
 * repeats it for each settings id, so a failure names the one id that is missing or blank.
 */
using Platform.Content;
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Debugging;

namespace Game.Tests.Core.Settings;

/// <summary>The game's own "Settings" text and framework manager templates, as the build ships them.</summary>
public sealed class ShippedSettingsTests : HostTestBase
{
    // Every settings id the game reads; the ad unit ids follow the mediation provider's "applovin_unitid_{0}".
    public static TheoryData<string> KeysTheGameReads =>
    [
        "url_multiplayer", "kv_msg_text", "kv_msg_morelabel", "kv_msg_oklabel", "kv_msg_moreurl", "kv_msg_style",
        "adverty_apikey", "applovin_sdk_key", "applovin_unitid_interstitial", "applovin_unitid_rewarded",
        "applovin_unitid_app_open", "ruv_link", "adjust_app_token", "adjust_ad_token",
    ];

    [Theory]
    [MemberData(nameof(KeysTheGameReads))]
    public void EverySettingTheGameReadsIsAuthored(string key)
    {
        BootShippedGame();

        Assert.True(SettingsManager.Settings!.TryGetSetting(key, out var value), $"\"{key}\" is not in the Settings text.");
        // Needed besides the look-up, which also succeeds for a setting authored with an empty
        // value.
        Assert.False(string.IsNullOrWhiteSpace(value), $"\"{key}\" is blank.");
    }

    [Fact]
    public void TheShippedFrameworkManagersStartQuietly()
    {
        BootShippedGame();

        Assert.NotNull(Manager<DebugManager>.Instance);
        Assert.NotNull(Manager<DebugGui>.Instance);
        Assert.True(SettingsManager.HasFinishedLoading);
        // The style may be authored in any letter case but must be one of the two words; a missing
        // one reads as empty and fails here.
        Assert.Contains(SettingsManager.Settings!.GetSetting("kv_msg_style", string.Empty).ToLowerInvariant(), new[] { "terms", "update" });
        Assert.Empty(SettingsManager.Settings.AdPlacements);

        // The category registry keeps working with the manager in place.
        Assert.True(DebugManager.TryGetLogCategory("core", out var core));
        Assert.Same(UlvaneCore.Lc, core);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    /// <summary>
    /// Kickstart makes the core directly after the scene has loaded, so no frames are stepped to
    /// let the splash do it.
    /// </summary>
    private void BootShippedGame()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }
}
