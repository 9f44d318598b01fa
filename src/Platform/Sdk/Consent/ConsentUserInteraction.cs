namespace Platform.Sdk.Consent;

/// <summary>What the player did in a consent dialog.</summary>
public enum ConsentUserInteraction
{
    /// <summary>Accepted every service.</summary>
    AcceptAll = 0,

    /// <summary>Refused every service.</summary>
    DenyAll = 1,

    /// <summary>Saved a choice per service.</summary>
    SaveChoices = 2,

    /// <summary>Closed the dialog without answering.</summary>
    NoInteraction = 3,
}
