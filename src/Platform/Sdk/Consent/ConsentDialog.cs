namespace Platform.Sdk.Consent;

/// <summary>A consent dialog on screen, waiting for the player.</summary>
/// <param name="Layer">Which screen.</param>
/// <param name="ShowsCloseButton">Whether it has a close button (the second layer only).</param>
/// <param name="OpenedFrame">The frame in which it opened.</param>
public sealed record ConsentDialog(ConsentLayer Layer, bool ShowsCloseButton, long OpenedFrame);
