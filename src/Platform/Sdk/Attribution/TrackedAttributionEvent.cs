namespace Platform.Sdk.Attribution;

/// <summary>An event the attribution stand-in accepted; the token is kept only masked.</summary>
/// <param name="MaskedEventToken">The event token, masked by <see cref="SdkSecret.Mask"/>.</param>
/// <param name="Revenue">The revenue, when set.</param>
/// <param name="Currency">The revenue's currency, when set.</param>
/// <param name="Frame">The frame it was tracked in.</param>
public sealed record TrackedAttributionEvent(string MaskedEventToken, double? Revenue, string? Currency, long Frame);
