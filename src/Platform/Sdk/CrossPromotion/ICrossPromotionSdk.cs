namespace Platform.Sdk.CrossPromotion;

/// <summary>
/// A cross-promotion service with its widget: asked to show items, it loads them and raises
/// <see cref="Displayed"/> or <see cref="LoadingFailed"/>; a tap on an item opens its page.
/// </summary>
public interface ICrossPromotionSdk
{
    /// <summary>The items are on show.</summary>
    event Action<IReadOnlyList<CrossPromotionItem>>? Displayed;

    /// <summary>The items could not be loaded (the reason).</summary>
    event Action<string>? LoadingFailed;

    /// <summary>True while items are on show.</summary>
    bool IsDisplaying { get; }

    /// <summary>The items on show (empty when none).</summary>
    IReadOnlyList<CrossPromotionItem> Items { get; }

    /// <summary>Loads items and shows them.</summary>
    void ShowItems();

    /// <summary>Takes the items off show.</summary>
    void Hide();

    /// <summary>The player taps an item: its page opens in the browser.</summary>
    void OpenItem(CrossPromotionItem item);
}
