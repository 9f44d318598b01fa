using Platform.Content;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.Attribution;
using TestKit;
using UlvaneEngine.Analytics;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Analytics;

/// <summary>Analytics as the build ships them.</summary>
public sealed class ShippedAnalyticsTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void Consent_starts_both_sdks_and_the_ad_events_reach_the_analytics_sdk()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();

        // Held back until the player consents: no SDK start, no event.
        AnalyticsManager.TrackEvent("tj_ad_impression", new Dictionary<string, object> { ["ad_type"] = "interstitial", ["placement"] = "main_menu" });
        Assert.False(AnalyticsManager.AreAnalyticsEnabled);
        Assert.Empty(Host.Sdk.Runtime.Calls.Find(StandInAttributionSdk.SdkName));

        PrivacyOptions.Personalization.SetConsent(true);
        // The second event must wait for this: tracking before the option reports consent would be
        // held back like the first.
        Host.StepUntil(() => PrivacyOptions.Personalization.HasConsent(), 900, "the consent mode to be known");
        AnalyticsManager.TrackEvent("tj_ad_impression", new Dictionary<string, object> { ["ad_type"] = "interstitial", ["placement"] = "main_menu" });

        Assert.Equal(
            [typeof(GoogleAnalyticsIntegration), typeof(AdjustAnalyticsIntegration)],
            AnalyticsManager.Instance!.ActiveIntegrations.Select(i => i.GetType()));
        Assert.True(Host.Sdk.Attribution.IsStarted);
        Assert.Equal(AttributionEnvironment.Production, Host.Sdk.Attribution.Environment);
        // One logged event for two TrackEvent calls shows that the early one was dropped, not
        // queued and replayed on consent.
        Assert.Equal("tj_ad_impression", Assert.Single(Host.Sdk.Analytics.LoggedEvents).Name);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
        // The Adjust integration is active, yet the ad event makes no TrackEvent call on the
        // attribution SDK.
        Assert.Empty(Host.Sdk.Runtime.Calls.Find(StandInAttributionSdk.SdkName, "TrackEvent", SdkEntryKind.Call));
    }
}
