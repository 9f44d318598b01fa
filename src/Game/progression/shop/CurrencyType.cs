namespace Quarvel.Shop;

/// <summary>The game's two currencies. The values are stored and authored: never renumber them.</summary>
public enum CurrencyType
{
    /// <summary>Dollars: earned in matches, kept in the profile.</summary>
    Dollars = 0,

    /// <summary>Diamonds: the scarce currency, kept in the preference store alone.</summary>
    VC = 1,
}
