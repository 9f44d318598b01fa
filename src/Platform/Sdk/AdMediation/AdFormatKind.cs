namespace Platform.Sdk.AdMediation;

/// <summary>The full-screen ad formats of the mediation SDK.</summary>
public enum AdFormatKind
{
    /// <summary>An interstitial, shown between screens.</summary>
    Interstitial = 0,

    /// <summary>A rewarded ad, which grants a reward when watched.</summary>
    Rewarded = 1,

    /// <summary>An app-open ad, shown when the app comes to the front.</summary>
    AppOpen = 2,
}
