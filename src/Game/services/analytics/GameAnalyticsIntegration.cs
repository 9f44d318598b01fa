namespace UlvaneEngine.Analytics;

/// <summary>The switched-off integration: supported on no platform, so it is never made; every event goes nowhere.</summary>
public class GameAnalyticsIntegration : AnalyticsIntegration
{
    public override bool IsPlatformSupported() => false;

    public override void TrackEvent(string eventName)
    {
    }

    public override void TrackEvent(string eventName, float data)
    {
    }

    public override void TrackEvent(string eventName, IDictionary<string, object?>? data)
    {
    }
}
