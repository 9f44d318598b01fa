namespace Platform.Sdk.CrossPromotion;

/// <summary>One promoted game.</summary>
/// <param name="Id">The item's id.</param>
/// <param name="Title">The game's name.</param>
/// <param name="Url">The page that a tap on the item opens.</param>
/// <param name="ImageName">The name of the item's picture.</param>
public sealed record CrossPromotionItem(string Id, string Title, string Url, string ImageName);
