/*
 * Loads an ad manager, its placement database, two placements and a provider from JSON content and
 * checks that the values arrive in the running objects. CreateContent writes the files,
 * CreateOptions points the host at that folder, and the test starts the engine and steps one frame
 * before it inspects the manager, the provider's recorded calls and the placements.
 */
using Game.Tests.Services.Ads.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace Game.Tests.Services.Ads;

/// <summary>An ad manager authored as content: its template, its database, placements of two kinds and a provider template.</summary>
public sealed class AdContentTests : HostTestBase
{
    /// <summary>
    /// The folder is written once, on first use, and shared by later hosts of this class. Tests
    /// must therefore not change its files.
    /// </summary>
    private static readonly Lazy<string> Root = new(CreateContent);

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = Root.Value,
        Scenes = [new CodeSceneSource("Level", _ => { })],
    };

    [Fact]
    public void TheAuthoredManagerLoadsItsPlacementsAndStartsWithoutAChoiceWhenItsSettingsAllow()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = Manager<AdManager>.Instance!;
        Assert.False(manager.PrivacySettings.RequirePersonalizationChoice);

        // No consent has been given, but the authored setting does not require a choice, so this
        // frame is enough to start the provider.
        Host.StepFrame();

        Assert.True(manager.HaveProvidersInitialized);
        Assert.Equal(["main", "rewarded"], manager.AdPlacements.Select(p => p.Id));
        var provider = Assert.IsType<FixtureAdProvider>(Assert.Single(manager.AdProviders));
        Assert.Equal("Network", provider.Name);
        Assert.False(provider.LoadsAtOnce);
        // Caching is requested for both placements although the provider was authored not to load
        // at once: the entries record requests, not loaded ads.
        Assert.Equal(["SetUp", "Placement main", "Placement rewarded", "Start", "Answered Successful", "Cache main", "Cache rewarded"], provider.Calls);

        var main = Assert.IsType<InterstitialAdPlacement>(manager.AdPlacements[0]);
        Assert.Equal(new AdPlacementIntervalSettings(true, 30f), main.Restrictions.IntervalSettings);
        Assert.Equal(new AdPlacementCapSettings(true, 2), main.Restrictions.CapSettings);
        // The authored balance of 70 is read back as a share, 70 / 100 = 0.7, compared to five
        // decimals.
        Assert.Equal(0.7f, main.GetAdProviderRestrictions(provider)!.GetBalanceNormalized(), 5);
        Assert.True(main.HasProviderBalancing());
        var rewarded = Assert.IsType<RewardedAdPlacement>(manager.AdPlacements[1]);
        // Rewarded.json names no type and ends up as Interstitial, while main is an
        // InterstitialAdPlacement authored as AppOpenAd. The ad type is thus independent of the
        // placement class.
        Assert.Equal(AdType.Interstitial, rewarded.Type);
        Assert.Equal(AdType.AppOpenAd, main.Type);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// References name a file by its path under the root without the .json ending, so renaming a
    /// file here means changing each $asset that points to it. Both placements refer to the same
    /// Network template, which is why the test expects a single provider.
    /// </summary>
    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        MiniCoreContent.Write(root, "EngineAssets/Managers/AdManager.json", """
            { "kind": "template", "objects": [{ "components": [{
                "type": "UlvaneEngine.Ads.AdManager",
                "AdPlacementDatabase": { "$asset": "EngineAssets/Ads/Placements" },
                "privacySettings": { "RequirePersonalizationChoice": false } }] }] }
            """);
        MiniCoreContent.Write(root, "EngineAssets/Ads/Placements.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.AdPlacementDatabase",
              "Placements": [{ "$asset": "EngineAssets/Ads/Main" }, { "$asset": "EngineAssets/Ads/Rewarded" }] }
            """);
        MiniCoreContent.Write(root, "EngineAssets/Ads/Main.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.InterstitialAdPlacement", "Id": "main", "Type": "AppOpenAd",
              "Restrictions": { "IntervalSettings": { "HasInterval": true, "Interval": 30 }, "CapSettings": { "HasCap": true, "Cap": 2 } },
              "AdProviders": [{ "AdProvider": { "$asset": "EngineAssets/Ads/Network" },
                                "Restrictions": { "BalanceSettings": { "HasBalance": true, "Balance": 70 } } }] }
            """);
        MiniCoreContent.Write(root, "EngineAssets/Ads/Rewarded.json", """
            { "kind": "asset", "type": "UlvaneEngine.Ads.RewardedAdPlacement", "Id": "rewarded",
              "AdProviders": [{ "AdProvider": { "$asset": "EngineAssets/Ads/Network" } }] }
            """);
        MiniCoreContent.Write(root, "EngineAssets/Ads/Network.json", """
            { "kind": "template", "objects": [{ "components": [{ "type": "Game.Tests.Services.Ads.Fixtures.FixtureAdProvider", "LoadsAtOnce": false }] }] }
            """);
        return root;
    }
}
