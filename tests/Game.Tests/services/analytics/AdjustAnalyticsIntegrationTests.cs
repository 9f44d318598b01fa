/*
 * Checks how the attribution integration starts its SDK and which events it passes on. The start
 * happens while the manager makes the integration during the boot, so the token setting has to be
 * written before that. Of the three event forms tried here, only the one with a name and nothing
 * else goes through, with the name serving as the token.
 */
using Platform.Sdk.Attribution;
using UlvaneEngine.Analytics;

namespace Game.Tests.Services.Analytics;

public sealed class AdjustAnalyticsIntegrationTests : AnalyticsTestBase
{
    [Fact]
    public void Making_the_integration_starts_the_attribution_sdk_in_production_with_the_settings_token()
    {
        AddGoogleAndAdjust();
        Boot();

        var start = Assert.Single(Calls("attribution", "Start"));
        // The call record masks the token: of "apptoken1234" only the last four characters stay
        // readable.
        Assert.Equal("****1234", start.Argument("appToken"));
        Assert.Equal("Production", start.Argument("environment"));
        Assert.Equal("Info", start.Argument("logLevel"));
        Assert.True(AttributionSdk.IsStarted);
        Assert.Equal(AttributionEnvironment.Production, AttributionSdk.Environment);
        Assert.DoesNotContain(Host.Log.Messages(), line => line.Contains(AppToken, StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Sdk.Runtime.Calls.Snapshot(), entry => entry.ToString().Contains(AppToken, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_token_setting_the_sdk_is_started_with_the_empty_token()
    {
        // AddGoogleAndAdjust isn't used here because it would write the token setting.
        AddIntegration("Adjust", Adjust);
        AddManager(["Adjust"]);
        Boot();

        Assert.Equal("(empty)", Assert.Single(Calls("attribution", "Start")).Argument("appToken"));
        // The start call is made but doesn't take effect, and the integration still counts as
        // active.
        Assert.False(AttributionSdk.IsStarted);
        Assert.Single(Manager.ActiveIntegrations);
    }

    [Fact]
    public void Only_the_name_only_form_tracks_an_event_whose_token_is_the_name()
    {
        AddGoogleAndAdjust();
        Boot();

        AnalyticsManager.TrackEvent("ad_value", new Dictionary<string, object> { ["value"] = 0.1 });
        AnalyticsManager.TrackEvent("ad_value", 0.1f);
        Assert.Empty(Calls("attribution", "TrackEvent"));

        AnalyticsManager.TrackEvent("abc123");

        // This six-character token is masked whole, while the longer app token keeps its last four
        // characters.
        Assert.Equal("****", Assert.Single(Calls("attribution", "TrackEvent")).Argument("eventToken"));
        Assert.Single(AttributionSdk.TrackedEvents);
    }
}
