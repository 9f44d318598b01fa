namespace UlvaneEngine.Ads;

/// <summary>The minimum time between two shows, authored with a placement or a provider entry.</summary>
/// <param name="HasInterval">Whether the interval is honoured.</param>
/// <param name="Interval">Seconds of real time between shows.</param>
public record struct AdPlacementIntervalSettings(bool HasInterval, float Interval);
