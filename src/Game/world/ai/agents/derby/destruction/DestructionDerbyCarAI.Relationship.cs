using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.AI.Agents.Derby.Destruction;

public partial class DestructionDerbyCarAI
{
    /// <summary>What the driver thinks of one other car: how much it wants to ram it.</summary>
    public class Relationship
    {
        /// <summary>The other car.</summary>
        public Car? Target;

        /// <summary>The wish to ram it; the highest since the last change of target becomes the target.</summary>
        public float Aggro;
    }
}
