namespace Platform.Sdk.InGameAds;

/// <summary>
/// What the in-game 3D ads stand-in does. By default any non-empty key is accepted, the session starts
/// after 0.5 s, each unit is activated a frame later, filled 1 s after that and viewed 3 s after
/// delivery while a camera is set. Change it on the main thread between frames.
/// </summary>
public sealed class InGameAdsScript
{
    /// <summary>The thread of every notification. Default: the SDK thread.</summary>
    public SdkCallbackThread CallbackThread { get; set; } = SdkCallbackThread.Sdk;

    /// <summary>Whether the key check accepts non-empty keys (an empty key is always refused). Default: yes.</summary>
    public bool AcceptsApiKey { get; set; } = true;

    /// <summary>How a session start with an accepted key ends. Default: it starts.</summary>
    public InGameAdsSessionOutcome Session { get; set; } = InGameAdsSessionOutcome.Activates;

    /// <summary>From <see cref="IInGameAdsSdk.Init"/> to the session notification. Default: 0.5 s.</summary>
    public SdkLatency SessionLatency { get; set; } = SdkLatency.Seconds(0.5);

    /// <summary>From the session's start (or a registration during it) to a unit's activation. Default: 1 frame.</summary>
    public SdkLatency UnitActivationLatency { get; set; } = SdkLatency.NextFrame;

    /// <summary>From a unit's activation to its ad's delivery. Default: 1 s.</summary>
    public SdkLatency DeliveryLatency { get; set; } = SdkLatency.Seconds(1);

    /// <summary>
    /// From delivery to the viewed notification, while a camera is set and unless the unit was reported in
    /// view first (an ad is viewed once); null: never by itself, only through reports. Default: 3 s.
    /// </summary>
    public SdkLatency? ViewLatency { get; set; } = SdkLatency.Seconds(3);

    /// <summary>Ids of units whose activation fails.</summary>
    public HashSet<string> FailingUnitIds { get; } = new(StringComparer.Ordinal);
}
