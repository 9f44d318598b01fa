namespace Platform.Sdk.Tracking;

/// <summary>The answer of the platform's tracking-permission request.</summary>
public enum TrackingAuthorizationStatus
{
    /// <summary>The platform has no tracking-permission dialog.</summary>
    NotSupported = 0,

    /// <summary>The player has not been asked yet.</summary>
    NotDetermined = 1,

    /// <summary>The device's settings do not allow asking.</summary>
    Restricted = 2,

    /// <summary>The player refused.</summary>
    Denied = 3,

    /// <summary>The player allowed tracking.</summary>
    Authorized = 4,
}
