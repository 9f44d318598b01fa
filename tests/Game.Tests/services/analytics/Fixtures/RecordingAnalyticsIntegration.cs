using System.Globalization;
using TestKit;
using UlvaneEngine.Analytics;

namespace Game.Tests.Services.Analytics.Fixtures;

/// <summary>An integration that writes every call it receives, with its label, to <see cref="Log"/>, and can throw on events and consent changes.</summary>
public sealed class RecordingAnalyticsIntegration : AnalyticsIntegration
{
    public string Label = "?";

    public bool IsSupported = true;

    public bool ThrowsOnEvent;

    /// <summary>Shared by every instance; the tests' base empties it.</summary>
    public static CallLog Log { get; } = new();

    public override bool IsPlatformSupported()
    {
        Log.Add(Label + ".IsPlatformSupported");
        return IsSupported;
    }

    public override void TrackEvent(string eventName) => Record(eventName);

    public override void TrackEvent(string eventName, float data) => Record(eventName + "(" + data.ToString(CultureInfo.InvariantCulture) + ")");

    public override void TrackEvent(string eventName, IDictionary<string, object?>? data) => Record(eventName + "{" + string.Join(",", data?.Keys ?? []) + "}");

    public override void OnConsentChanged(bool hasConsent) => Record("OnConsentChanged " + hasConsent, Label + ".OnConsentChanged " + hasConsent);

    protected override void OnCreated()
    {
        base.OnCreated();
        Log.Add(Label + ".OnCreated");
    }

    private void Record(string call) => Record(call, Label + ".TrackEvent " + call);

    private void Record(string call, string entry)
    {
        Log.Add(entry);
        if (ThrowsOnEvent)
        {
            throw new InvalidOperationException(Label + " failed");
        }
    }
}
