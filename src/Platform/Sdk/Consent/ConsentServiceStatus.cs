namespace Platform.Sdk.Consent;

/// <summary>Consent for one service (a data-processing vendor) as the platform holds it.</summary>
/// <param name="TemplateId">The service's id in the platform's settings.</param>
/// <param name="Name">Its readable name.</param>
/// <param name="Status">True when the player consented.</param>
/// <param name="IsExplicit">
/// True when the status is the player's own answer, given in one of the platform's dialogs in this run or
/// kept from an earlier one; false while it is only the platform's default.
/// </param>
public sealed record ConsentServiceStatus(string TemplateId, string Name, bool Status, bool IsExplicit);
