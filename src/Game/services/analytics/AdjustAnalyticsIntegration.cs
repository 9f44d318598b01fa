using Platform.Hosting;
using Platform.Sdk.Attribution;
using UlvaneEngine.Core.Settings;

namespace UlvaneEngine.Analytics;

/// <summary>
/// Starts the attribution SDK (Adjust) when it is made and tracks parameterless events by event token;
/// the forms with data send nothing. The app token comes from the settings and is never logged. Any
/// thread after the start: the SDK is thread-safe.
/// </summary>
public class AdjustAnalyticsIntegration : AnalyticsIntegration
{
    /// <summary>Settings key of the attribution app token.</summary>
    public const string AdjustAppToken = "adjust_app_token";

    /// <summary>The attribution SDK; the host's, unless a test gives another.</summary>
    protected virtual IAttributionSdk Sdk => Host.Current.Sdk.Attribution;

    public override bool IsPlatformSupported() => true;

    /// <summary>Tracks an attribution event whose event token is <paramref name="eventName"/>.</summary>
    public override void TrackEvent(string eventName) => Sdk.TrackEvent(new AttributionEvent(eventName));

    /// <summary>Nothing: attribution events carry no data.</summary>
    public override void TrackEvent(string eventName, float data)
    {
    }

    /// <summary>Nothing: attribution events carry no data.</summary>
    public override void TrackEvent(string eventName, IDictionary<string, object?>? data)
    {
    }

    /// <summary>The SDK's tracking follows the consent: a withdrawal stops it, consent given again resumes it.</summary>
    public override void OnConsentChanged(bool hasConsent) => Sdk.SetEnabled(hasConsent);

    /// <summary>Starts the SDK in production with the settings' app token (the empty text when absent).</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        var appToken = SettingsManager.Settings?.GetSetting(AdjustAppToken, string.Empty) ?? string.Empty;
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production) { LogLevel = AttributionLogLevel.Info };
        Sdk.Start(config);
    }
}
