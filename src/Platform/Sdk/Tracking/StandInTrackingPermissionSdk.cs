namespace Platform.Sdk.Tracking;

/// <summary>
/// The tracking permission of the target platform, which has no such dialog: a request only logs a
/// warning and answers <see cref="TrackingAuthorizationStatus.NotSupported"/>. Recorded as SDK "tracking".
/// </summary>
public sealed class StandInTrackingPermissionSdk : ITrackingPermissionSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "tracking";

    private readonly SdkRuntime runtime;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>.</summary>
    public StandInTrackingPermissionSdk(SdkRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <inheritdoc/>
    public bool IsSupported => false;

    /// <inheritdoc/>
    public TrackingAuthorizationStatus AuthorizationStatus => TrackingAuthorizationStatus.NotSupported;

    /// <inheritdoc/>
    public TrackingAuthorizationStatus RequestAuthorization()
    {
        runtime.RecordCall(SdkName, nameof(RequestAuthorization));
        runtime.Log(SdkLogLevel.Warning, SdkName, "The tracking-permission dialog was requested, but this platform has none; nothing is shown.");
        return TrackingAuthorizationStatus.NotSupported;
    }
}
