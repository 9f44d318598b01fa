namespace Platform.Sdk.AdMediation;

/// <summary>How a scripted load ends.</summary>
public enum AdLoadOutcome
{
    /// <summary>An ad is loaded: the loaded callback.</summary>
    Fill = 0,

    /// <summary>No network has an ad: the load-failed callback with <see cref="AdErrorCode.NoFill"/>.</summary>
    NoFill = 1,

    /// <summary>The request fails: the load-failed callback with <see cref="AdErrorCode.NetworkError"/>.</summary>
    NetworkError = 2,

    /// <summary>The SDK never answers the load.</summary>
    NeverAnswers = 3,
}
