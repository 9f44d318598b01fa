namespace UlvaneEngine.Ads;

/// <summary>Whether one provider entry of a placement is ready for a request, and why not.</summary>
/// <param name="AdProvider">The entry's provider; null for an entry without one.</param>
/// <param name="WasSuccessful">True when the provider is ready for the request.</param>
/// <param name="Error">Why not; <see cref="AdError.Empty"/> when ready.</param>
public readonly record struct AdProviderFilterResult(AdProvider? AdProvider, bool WasSuccessful, AdError Error);
