namespace Platform.Sdk.AdMediation;

/// <summary>What the SDK reports when it has started.</summary>
/// <param name="IsSuccessfullyInitialized">False when the start failed (an empty or refused SDK key); ads then never load.</param>
/// <param name="CountryCode">Two-letter country code of the device.</param>
public sealed record AdMediationConfiguration(bool IsSuccessfullyInitialized, string CountryCode);
