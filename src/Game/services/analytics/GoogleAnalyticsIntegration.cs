using System.Globalization;
using Platform.Hosting;
using Platform.Sdk.Analytics;

namespace UlvaneEngine.Analytics;

/// <summary>
/// Sends events, with typed parameters, to the analytics SDK (Firebase Analytics). Supported on every
/// platform; the one-number form is not implemented and sends nothing. Any thread: the SDK is thread-safe.
/// </summary>
public class GoogleAnalyticsIntegration : AnalyticsIntegration
{
    /// <summary>The warning of the one-number form.</summary>
    public const string FloatNotImplementedMessage = "[<color=green>GoogleAnalytics</color>] The method not implemented for google analytics";

    /// <summary>The analytics SDK; the host's, unless a test gives another.</summary>
    protected virtual IAnalyticsSdk Sdk => Host.Current.Sdk.Analytics;

    /// <summary>
    /// One parameter per map entry, in the map's order, named by the entry's key and typed by the value's
    /// exact kind: a 64-bit integer as an integer, a double as a floating-point number, anything else as
    /// the value's invariant text (a bool "True" or "False", a 32-bit integer its digits). A missing value
    /// is sent as the empty text, so the parameter still shows which entry had none; no map gives none.
    /// </summary>
    public static AnalyticsParameter[] DictionaryToParameterArray(IDictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0)
        {
            return [];
        }

        var parameters = new AnalyticsParameter[data.Count];
        var i = 0;
        foreach (var (key, value) in data)
        {
            parameters[i++] = value switch
            {
                long integer => AnalyticsParameter.Integer(key, integer),
                double floatingPoint => AnalyticsParameter.FloatingPoint(key, floatingPoint),
                _ => AnalyticsParameter.Text(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty),
            };
        }

        return parameters;
    }

    public override bool IsPlatformSupported() => true;

    /// <summary>Logs the event by name.</summary>
    public override void TrackEvent(string eventName) => Sdk.LogEvent(eventName);

    /// <summary>Not implemented: a warning, and nothing is sent.</summary>
    public override void TrackEvent(string eventName, float data) => UeDebug.LogWarning(FloatNotImplementedMessage);

    /// <summary>Logs the event with the parameters of <see cref="DictionaryToParameterArray"/>.</summary>
    public override void TrackEvent(string eventName, IDictionary<string, object?>? data) => Sdk.LogEvent(eventName, DictionaryToParameterArray(data));

    /// <summary>The SDK's collection follows the consent.</summary>
    public override void OnConsentChanged(bool hasConsent) => Sdk.SetAnalyticsCollectionEnabled(hasConsent);
}
