using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.GameModes;

/// <summary>One car's race: laps, lap times, the next checkpoint and the progress the positions come from. Orders by progress, the furthest first.</summary>
public sealed class CarRaceInfo : IComparable<CarRaceInfo>
{
    public CarRaceInfo(AdvancedCar car) => Car = car;

    /// <summary>The car.</summary>
    public AdvancedCar Car { get; }

    /// <summary>Laps completed.</summary>
    public int Lap { get; set; }

    /// <summary>Seconds of the running lap.</summary>
    public float CurrentLapTime { get; set; }

    /// <summary>Seconds of every completed lap, in order.</summary>
    public List<float> LapTimes { get; } = [];

    /// <summary>Index of the next checkpoint the car has to reach.</summary>
    public int Checkpoint { get; set; }

    /// <summary>Progress in the race: laps × checkpoints + the next checkpoint's index + the share of its segment driven.</summary>
    public float CheckpointProgress { get; set; }

    /// <summary>The share of the current checkpoint segment driven.</summary>
    public float CheckpointProgressCurrent { get; set; }

    /// <summary>-1 when this car is further on, 1 when it is behind, 0 when level (null sorts last).</summary>
    public int CompareTo(CarRaceInfo? other)
    {
        if (other is null)
        {
            return -1;
        }

        return CheckpointProgress > other.CheckpointProgress ? -1 : CheckpointProgress < other.CheckpointProgress ? 1 : 0;
    }
}
