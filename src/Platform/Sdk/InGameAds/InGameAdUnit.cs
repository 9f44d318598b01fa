namespace Platform.Sdk.InGameAds;

/// <summary>
/// An ad surface in the world as the SDK knows it: an id and a name. The scene component that shows it
/// registers it with <see cref="IInGameAdsSdk.RegisterUnit"/>; two units with the same id are the same unit.
/// </summary>
/// <param name="Id">The unit's id, unique among the registered units.</param>
/// <param name="Name">A readable name (usually the scene object's).</param>
public sealed record InGameAdUnit(string Id, string Name);
