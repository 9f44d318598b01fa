namespace Platform.Sdk.AdMediation;

/// <summary>What the mediation SDK tells about a loaded or shown ad.</summary>
/// <param name="AdUnitIdentifier">The ad unit id the ad belongs to.</param>
/// <param name="AdFormat">The format's name: "INTER", "REWARDED" or "APPOPEN".</param>
/// <param name="NetworkName">The network that served the ad.</param>
/// <param name="NetworkPlacement">The network's own placement id.</param>
/// <param name="Placement">The placement name given to the show call (empty when none was given, or before a show).</param>
/// <param name="CreativeIdentifier">The creative's id.</param>
/// <param name="Revenue">Revenue of the impression, in US dollars; -1 when unknown (before display).</param>
/// <param name="RevenuePrecision">How exact <paramref name="Revenue"/> is: "publisher_defined", "exact", "estimated" or "undefined".</param>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue,
    string RevenuePrecision);
