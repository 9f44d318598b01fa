namespace Platform.Sdk.Tracking;

/// <summary>The platform's request for permission to track the player across apps.</summary>
public interface ITrackingPermissionSdk
{
    /// <summary>True when the platform has the dialog at all.</summary>
    bool IsSupported { get; }

    /// <summary>The current answer.</summary>
    TrackingAuthorizationStatus AuthorizationStatus { get; }

    /// <summary>Asks the player, where the platform can; gives the answer known now.</summary>
    TrackingAuthorizationStatus RequestAuthorization();
}
