namespace Platform.Sdk.Consent;

/// <summary>Consent for one service (a data-processing vendor) as the platform holds it.</summary>
/// <param name="TemplateId">The service's id in the platform's settings.</param>
/// <param name="Name">Its readable name.</param>
/// <param name="Status">True when the player consented.</param>
public sealed record ConsentServiceStatus(string TemplateId, string Name, bool Status);
