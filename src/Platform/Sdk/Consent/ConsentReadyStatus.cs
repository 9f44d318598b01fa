namespace Platform.Sdk.Consent;

/// <summary>What the platform reports when it is ready. The program may keep it and update its flag.</summary>
public sealed class ConsentReadyStatus
{
    /// <summary>Makes a status.</summary>
    public ConsentReadyStatus(bool shouldCollectConsent, IReadOnlyList<ConsentServiceStatus> consents)
    {
        ShouldCollectConsent = shouldCollectConsent;
        Consents = consents;
    }

    /// <summary>True when the player still has to be asked (the first-layer dialog should be shown).</summary>
    public bool ShouldCollectConsent { get; set; }

    /// <summary>The consent of each service at the time of the report.</summary>
    public IReadOnlyList<ConsentServiceStatus> Consents { get; }
}
