using Platform.Rendering;

namespace Quarvel.Shop;

/// <summary>Anything with prices that a price widget can show.</summary>
public interface IProduct
{
    string Id { get; }

    string Name { get; }

    Sprite? Icon { get; }

    /// <summary>The price in <paramref name="currencyType"/>.</summary>
    int GetPrice(CurrencyType currencyType);

    /// <summary>Every price of the item.</summary>
    CurrencyAmount[] GetPrices();
}
