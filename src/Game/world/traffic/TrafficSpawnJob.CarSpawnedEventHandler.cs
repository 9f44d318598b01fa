using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.World.Traffic;

public partial class TrafficSpawnJob
{
    /// <summary>Handler of <see cref="OnCarSpawned"/>: the car just spawned.</summary>
    public delegate void CarSpawnedEventHandler(Car car);
}
