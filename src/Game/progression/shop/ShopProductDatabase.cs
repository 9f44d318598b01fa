using Platform.Content;

namespace Quarvel.Shop;

/// <summary>The products on sale by ID (data asset): the cars, one product per car with the car's ID as product ID.</summary>
public class ShopProductDatabase : DataAsset
{
    /// <summary>The products; a later one replaces an earlier one of the same ID.</summary>
    public List<ShopProduct> Products = [];
}
