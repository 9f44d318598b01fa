namespace Platform.Sdk.AdMediation;

/// <summary>How a scripted show of a loaded ad ends.</summary>
public enum AdShowOutcome
{
    /// <summary>Displayed, revenue paid, (rewarded: reward granted), then hidden after the close latency.</summary>
    Closes = 0,

    /// <summary>The display-failed callback with <see cref="AdErrorCode.AdDisplayFailed"/>.</summary>
    DisplayFails = 1,

    /// <summary>Displayed and revenue paid, then it stays on screen until <see cref="StandInAdMediationSdk.CloseShowingAd"/>.</summary>
    NeverCloses = 2,
}
