namespace UlvaneEngine.Ads;

/// <summary>The maximum number of shows per run, authored with a placement or a provider entry.</summary>
/// <param name="HasCap">Whether the cap is honoured.</param>
/// <param name="Cap">Shows allowed per run.</param>
public record struct AdPlacementCapSettings(bool HasCap, int Cap);
