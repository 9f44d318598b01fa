namespace UlvaneEngine.Ads;

/// <summary>A provider entry's weight in the weighted pick among the ready providers of a placement.</summary>
/// <param name="HasBalance">Whether the entry has a weight.</param>
/// <param name="Balance">The weight in percent; read as 0..1 after dividing by 100 and clamping.</param>
public record struct AdPlacementBalanceSettings(bool HasBalance, int Balance);
