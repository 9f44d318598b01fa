namespace Platform.Sdk.Consent;

/// <summary>
/// What the platform reports when it is ready: whether it still has to ask, and the answers it holds (kept
/// from an earlier run, or its defaults). The program may keep it and update its flag.
/// </summary>
public sealed class ConsentReadyStatus
{
    /// <summary>Makes a status.</summary>
    public ConsentReadyStatus(bool shouldCollectConsent, IReadOnlyList<ConsentServiceStatus> consents, IReadOnlyList<ConsentPurposeStatus> purposes)
    {
        ArgumentNullException.ThrowIfNull(consents);
        ArgumentNullException.ThrowIfNull(purposes);
        ShouldCollectConsent = shouldCollectConsent;
        Consents = consents;
        Purposes = purposes;
    }

    /// <summary>True when the player still has to be asked (the first-layer dialog should be shown).</summary>
    public bool ShouldCollectConsent { get; set; }

    /// <summary>The consent of each service at the time of the report; <see cref="ConsentServiceStatus.IsExplicit"/> tells the player's answers from defaults.</summary>
    public IReadOnlyList<ConsentServiceStatus> Consents { get; }

    /// <summary>The consent of each purpose of the Transparency and Consent Framework at the time of the report.</summary>
    public IReadOnlyList<ConsentPurposeStatus> Purposes { get; }
}
