using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.AI.Agents.Derby.Base;

public abstract partial class DerbyCarAI
{
    /// <summary>A contact of the driver's car with another vehicle: the car touched, or null when that vehicle is not a car.</summary>
    public delegate void CarCollisionEventHandler(Car? car);
}
