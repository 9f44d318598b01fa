namespace UlvaneEngine.Ads;

/// <summary>Why an ad show command could not be built or shown.</summary>
public enum AdErrorType
{
    /// <summary>No error.</summary>
    None = 0,

    /// <summary>An exception was caught while building or showing.</summary>
    Undefined = 1,

    /// <summary>A provider has not started, or its start failed.</summary>
    ProviderNotInitialized = 10,

    /// <summary>The placement lists no provider entry.</summary>
    NoProviders = 11,

    /// <summary>No provider of the placement is ready, or the command names no provider.</summary>
    ProvidersNotReady = 12,

    /// <summary>The request names no placement.</summary>
    PlacementNotProvided = 20,

    /// <summary>A provider refuses the placement.</summary>
    PlacementNotSupported = 21,

    /// <summary>A provider has no loaded ad for the placement.</summary>
    PlacementNotCached = 22,

    /// <summary>The show cap is reached.</summary>
    CapReached = 30,

    /// <summary>The interval since the last show has not passed.</summary>
    WaitingForInterval = 31,

    /// <summary>A command without request, or not valid, was shown.</summary>
    InvalidShowCommand = 40,

    /// <summary>Ads are disabled and the request honours <see cref="AdRestrictionMask.AdBlocker"/>.</summary>
    AdBlocked = 41,

    /// <summary>A full-screen ad is already on screen.</summary>
    AlreadyShowingAd = 42,
}
