namespace Platform.Sdk.Attribution;

/// <summary>An ad-revenue report the attribution stand-in accepted.</summary>
/// <param name="Source">The mediation source.</param>
/// <param name="Revenue">The revenue.</param>
/// <param name="Currency">Its currency.</param>
/// <param name="Network">The network that served the ad.</param>
/// <param name="Unit">The ad unit.</param>
/// <param name="Placement">The placement.</param>
/// <param name="Frame">The frame it was tracked in.</param>
public sealed record TrackedAdRevenue(string Source, double? Revenue, string? Currency, string? Network, string? Unit, string? Placement, long Frame);
