namespace Platform.Sdk.GameServices;

/// <summary>How a scripted sign-in ends.</summary>
public enum SignInOutcome
{
    /// <summary>The player is signed in.</summary>
    Succeeds = 0,

    /// <summary>The sign-in fails (cancelled, no network).</summary>
    Fails = 1,

    /// <summary>The service never answers.</summary>
    NeverAnswers = 2,
}
