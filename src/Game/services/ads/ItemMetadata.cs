using Platform.Rendering;

namespace UlvaneEngine.Ads;

/// <summary>How an ad reward is shown to the player.</summary>
/// <param name="Name">The name of one item.</param>
/// <param name="NamePlural">The name of several.</param>
/// <param name="Photo">A large picture.</param>
/// <param name="Icon">A small picture.</param>
public readonly record struct ItemMetadata(string? Name, string? NamePlural, Sprite? Photo, Sprite? Icon);
