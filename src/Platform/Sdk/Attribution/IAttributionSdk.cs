namespace Platform.Sdk.Attribution;

/// <summary>
/// An attribution SDK: started with an app token, it tracks events by event token and ad-revenue
/// reports. Fire and forget; callable from any thread. Tokens are secrets.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>True once a start with a well-formed app token has been made.</summary>
    bool IsStarted { get; }

    /// <summary>True while the SDK tracks (the default); switched off, it sends nothing.</summary>
    bool IsEnabled { get; }

    /// <summary>Starts the SDK; a second start is ignored. A malformed or empty app token leaves it stopped.</summary>
    void Start(AttributionConfig config);

    /// <summary>Tracks an event; dropped with a warning before the start or with a malformed token.</summary>
    void TrackEvent(AttributionEvent attributionEvent);

    /// <summary>Tracks an ad-revenue report; dropped with a warning before the start or without a source.</summary>
    void TrackAdRevenue(AttributionAdRevenue adRevenue);

    /// <summary>
    /// Switches tracking on or off, before or after the start (the player gave or withdrew consent). While
    /// off, events and ad-revenue reports are dropped; what was tracked before stays sent.
    /// </summary>
    void SetEnabled(bool isEnabled);
}
