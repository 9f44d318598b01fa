using Platform.Content;
using Quarvel.Cars.DerbyCar;

namespace Quarvel.Garage;

/// <summary>The cars of the garage (data asset), in car slot order: slot n holds the car at position n − 1.</summary>
public class CarDatabase : DataAsset
{
    /// <summary>The derby car templates; each car ID must be unique.</summary>
    public List<DerbyCar> Cars = [];
}
