namespace Platform.Sdk.Consent;

/// <summary>
/// A consent-management platform: set up with its settings identifier, it starts with a ready or an
/// error callback, shows the first-layer dialog and the detailed settings screen, and reports the
/// player's answer when a dialog closes. The answers are kept on the device: once the player has
/// answered, later starts no longer ask for consent.
/// </summary>
/// <remarks>Calls are made on the main thread; the stand-in calls back on the main thread unless scripted otherwise.</remarks>
public interface IConsentPlatformSdk
{
    /// <summary>The identifier of the platform settings to use (letters and digits); set before <see cref="Initialize"/>.</summary>
    string SettingsId { get; set; }

    /// <summary>Whether the platform passes the consent on to the other SDKs it knows (consent mediation).</summary>
    bool ConsentMediation { get; set; }

    /// <summary>True once the ready callback has been delivered.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the platform; exactly one of the callbacks follows (unless it never answers).</summary>
    void Initialize(Action<ConsentReadyStatus> onReady, Action<ConsentError> onError);

    /// <summary>Shows the first-layer dialog; <paramref name="onDismiss"/> gets the player's answer when it closes.</summary>
    void ShowFirstLayer(Action<ConsentUserResponse> onDismiss);

    /// <summary>Shows the detailed settings screen, with a close button when asked; <paramref name="onDismiss"/> gets the answer.</summary>
    void ShowSecondLayer(bool showCloseButton, Action<ConsentUserResponse> onDismiss);

    /// <summary>The consent of each service now.</summary>
    IReadOnlyList<ConsentServiceStatus> GetConsents();

    /// <summary>The consent of each purpose of the Transparency and Consent Framework now.</summary>
    IReadOnlyList<ConsentPurposeStatus> GetPurposes();
}
