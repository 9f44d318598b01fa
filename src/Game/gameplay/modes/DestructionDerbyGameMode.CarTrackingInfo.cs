using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.GameModes;

public partial class DestructionDerbyGameMode
{
    /// <summary>A tracked car and the seconds since it last touched an intact vehicle.</summary>
    public sealed class CarTrackingInfo(Car car)
    {
        /// <summary>The tracked car.</summary>
        public Car Car { get; } = car;

        /// <summary>Seconds (scaled) since the car's last contact with an intact vehicle; 0 at creation.</summary>
        public float ContactTimer { get; set; }
    }
}
