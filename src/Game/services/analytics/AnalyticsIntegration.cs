using Platform.Scenes;

namespace UlvaneEngine.Analytics;

/// <summary>
/// Base of the analytics integrations: a scene component, copied by the analytics manager from an authored
/// template, that wraps one outside SDK and passes events on to it. The manager asks the template itself
/// only <see cref="IsPlatformSupported"/>; the copy's <see cref="OnCreated"/> runs while the copy is made.
/// The event operations are called on the main thread, and from the ad SDKs' threads for the impression
/// and revenue events, so an integration touches only its thread-safe SDK there.
/// </summary>
public abstract class AnalyticsIntegration : Behaviour
{
    /// <summary>Whether the integration runs on the current platform; an unsupported one is never copied.</summary>
    public abstract bool IsPlatformSupported();

    /// <summary>Passes on an event without data.</summary>
    public abstract void TrackEvent(string eventName);

    /// <summary>Passes on an event with one number.</summary>
    public abstract void TrackEvent(string eventName, float data);

    /// <summary>Passes on an event with named values, in the map's order.</summary>
    public abstract void TrackEvent(string eventName, IDictionary<string, object?>? data);

    /// <summary>
    /// The player withdrew personalisation consent after the integration was made, or gave it again: the SDK
    /// stops or resumes sending. Nothing in the base. Main thread.
    /// </summary>
    public virtual void OnConsentChanged(bool hasConsent)
    {
    }

    /// <summary>The engine's creation call; nothing in the base.</summary>
    protected override void OnCreated()
    {
    }
}
