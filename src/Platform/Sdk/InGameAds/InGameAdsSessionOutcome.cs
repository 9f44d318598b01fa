namespace Platform.Sdk.InGameAds;

/// <summary>How a scripted session start ends.</summary>
public enum InGameAdsSessionOutcome
{
    /// <summary>The session starts.</summary>
    Activates = 0,

    /// <summary>The session-activation-failed notification.</summary>
    FailsToActivate = 1,

    /// <summary>No notification at all.</summary>
    NeverAnswers = 2,
}
