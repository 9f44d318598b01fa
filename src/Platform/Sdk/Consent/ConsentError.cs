namespace Platform.Sdk.Consent;

/// <summary>Why the platform could not start.</summary>
/// <param name="Message">A readable reason.</param>
public sealed record ConsentError(string Message);
