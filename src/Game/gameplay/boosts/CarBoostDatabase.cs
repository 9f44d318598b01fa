using Platform.Content;

namespace Quarvel.Boosts;

/// <summary>The authored list of boosts (data asset), in the boost shop's order.</summary>
public class CarBoostDatabase : DataAsset
{
    /// <summary>Every boost; the garage finds them by product ID, a later one replacing an earlier one of the same ID.</summary>
    public List<CarBoost> Boosts = [];
}
