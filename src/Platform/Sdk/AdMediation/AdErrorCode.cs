namespace Platform.Sdk.AdMediation;

/// <summary>Error codes that the mediation SDK reports in <see cref="AdErrorInfo.Code"/>.</summary>
public enum AdErrorCode
{
    /// <summary>No more specific reason.</summary>
    Unspecified = -1,

    /// <summary>No network had an ad for the unit.</summary>
    NoFill = 204,

    /// <summary>The waterfall failed for a network-side reason.</summary>
    AdLoadFailed = -5001,

    /// <summary>The network failed to present a loaded ad.</summary>
    AdDisplayFailed = -4205,

    /// <summary>The request could not reach the ad server.</summary>
    NetworkError = -1000,

    /// <summary>The ad server did not answer in time.</summary>
    NetworkTimeout = -1001,

    /// <summary>The device is offline.</summary>
    NoNetwork = -1009,

    /// <summary>A show was asked while another full-screen ad was on screen.</summary>
    FullscreenAdAlreadyShowing = -23,

    /// <summary>A show was asked for a unit that has no loaded ad.</summary>
    FullscreenAdNotReady = -24,

    /// <summary>A load was asked before the SDK started successfully, or with an empty ad unit id.</summary>
    InvalidLoadState = -5201,
}
