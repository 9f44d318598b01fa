namespace Quarvel.Shop;

/// <summary>The purchase records of one owner that the shop has in memory, one per product. Main thread only.</summary>
public class OwnerPurchaseHistory
{
    public OwnerPurchaseHistory(string ownerID)
    {
        ArgumentNullException.ThrowIfNull(ownerID);
        OwnerID = ownerID;
    }

    /// <summary>The owner's records by product.</summary>
    public Dictionary<ShopProduct, PurchaseInformation> History { get; } = new();

    public string OwnerID { get; }

    /// <summary>Puts the record under its product, replacing an earlier one.</summary>
    public void SavePurchaseInformation(PurchaseInformation purchaseInfo)
    {
        ArgumentNullException.ThrowIfNull(purchaseInfo);
        History[purchaseInfo.Product] = purchaseInfo;
    }

    /// <summary>The record of <paramref name="product"/>, or null.</summary>
    public PurchaseInformation? GetPurchaseInformation(ShopProduct product)
        => History.TryGetValue(product, out var record) ? record : null;

    public bool HasPurchaseInformation(ShopProduct product) => History.ContainsKey(product);

    /// <summary>Undoes every record (deletes their stored keys), then forgets them all.</summary>
    public void UndoPurchases()
    {
        foreach (var record in History.Values)
        {
            record.UndoPurchase();
        }

        History.Clear();
    }
}
