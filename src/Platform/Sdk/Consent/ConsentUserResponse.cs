namespace Platform.Sdk.Consent;

/// <summary>The player's answer when a consent dialog closes.</summary>
/// <param name="UserInteraction">What the player did.</param>
/// <param name="Consents">The consent of each service after the answer.</param>
/// <param name="Purposes">The consent of each framework purpose after the answer.</param>
/// <param name="ControllerId">The platform's id of this device's consent record.</param>
public sealed record ConsentUserResponse(
    ConsentUserInteraction UserInteraction,
    IReadOnlyList<ConsentServiceStatus> Consents,
    IReadOnlyList<ConsentPurposeStatus> Purposes,
    string ControllerId);
