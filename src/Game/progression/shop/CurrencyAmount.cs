namespace Quarvel.Shop;

/// <summary>An amount of one currency: a price, a reward, a grant.</summary>
public struct CurrencyAmount
{
    /// <summary>The currency of the amount.</summary>
    public CurrencyType CurrencyType;

    /// <summary>How much of it.</summary>
    public int Amount;

    public CurrencyAmount(CurrencyType currencyType, int amount)
    {
        CurrencyType = currencyType;
        Amount = amount;
    }

    /// <summary>No dollars.</summary>
    public static CurrencyAmount Empty => new(CurrencyType.Dollars, 0);

    public override readonly string ToString() => Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + CurrencyType;
}
