namespace Platform.Sdk.InGameAds;

/// <summary>
/// An in-game 3D advertising SDK: a session started with an API key fills the registered ad units
/// placed in the world and measures which ones the player has viewed through the main camera.
/// </summary>
/// <remarks>
/// Calls are made on the main thread. Session and unit notifications are raised on the SDK's own thread.
/// </remarks>
public interface IInGameAdsSdk
{
    /// <summary>The session started.</summary>
    event Action? SessionActivated;

    /// <summary>The session could not start (refused key, no service).</summary>
    event Action? SessionActivationFailed;

    /// <summary>The session ended.</summary>
    event Action? SessionTerminated;

    /// <summary>An ad was delivered to the unit.</summary>
    event Action<InGameAdUnit>? AdDelivered;

    /// <summary>The unit takes part in the session.</summary>
    event Action<InGameAdUnit>? UnitActivated;

    /// <summary>The unit could not take part in the session.</summary>
    event Action<InGameAdUnit>? UnitActivationFailed;

    /// <summary>The unit left the session.</summary>
    event Action<InGameAdUnit>? UnitDeactivated;

    /// <summary>The player has viewed the unit's ad long enough to count an impression; once per delivered ad.</summary>
    event Action<InGameAdUnit>? UnitViewed;

    /// <summary>True while a session runs.</summary>
    bool IsSessionActive { get; }

    /// <summary>True when the SDK runs in its sandbox (test ads, no billing).</summary>
    bool IsSandboxMode { get; }

    /// <summary>The camera that views the units (an engine camera object), or null.</summary>
    object? MainCamera { get; }

    /// <summary>The units registered, in registration order.</summary>
    IReadOnlyList<InGameAdUnit> Units { get; }

    /// <summary>The SDK's key check: whether it accepts <paramref name="apiKey"/>. The key is a secret.</summary>
    bool CheckApiKey(string apiKey);

    /// <summary>Switches the sandbox mode; applies to the next session.</summary>
    void SetSandboxMode(bool isSandboxMode);

    /// <summary>
    /// Starts a session with the API key, the device kind, whether personal data must stay out of the
    /// requests, and anonymous user data; the outcome comes through <see cref="SessionActivated"/> or
    /// <see cref="SessionActivationFailed"/>. Ignored while a session runs.
    /// </summary>
    void Init(string apiKey, InGameAdsPlatform platform, bool restrictPersonalData, InGameAdsUserData userData);

    /// <summary>Sets the camera through which units are viewed; null stops viewing.</summary>
    void SetMainCamera(object? camera);

    /// <summary>Stops the session: its units are deactivated and <see cref="SessionTerminated"/> follows.</summary>
    void Terminate();

    /// <summary>Adds a unit; during a session it is activated and filled.</summary>
    void RegisterUnit(InGameAdUnit unit);

    /// <summary>Removes a unit; during a session it is deactivated.</summary>
    void UnregisterUnit(InGameAdUnit unit);
}
