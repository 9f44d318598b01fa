namespace Platform.Sdk.Consent;

/// <summary>
/// Consent for one purpose of the Transparency and Consent Framework (version 2) as the platform holds it:
/// what the data may be used for, whichever service uses it.
/// </summary>
/// <param name="Id">The framework's number of the purpose (1 to 11).</param>
/// <param name="Name">Its readable name.</param>
/// <param name="Status">True when the player consented.</param>
public sealed record ConsentPurposeStatus(int Id, string Name, bool Status);
