namespace Platform.Sdk.Consent;

/// <summary>How a scripted initialisation of the consent platform ends.</summary>
public enum ConsentInitOutcome
{
    /// <summary>The ready callback.</summary>
    Ready = 0,

    /// <summary>The error callback.</summary>
    Error = 1,

    /// <summary>Neither callback, ever.</summary>
    NeverAnswers = 2,
}
