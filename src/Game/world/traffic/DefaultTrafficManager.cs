using Platform.Scenes;
using Quarvel.World.Traffic.Roads;

namespace Quarvel.World.Traffic;

/// <summary>
/// A traffic manager for levels without streamed chunks. It has no way to find lanes or judge cars, so
/// every operation it adds throws: a scene that uses it fails at its first clean-up tick.
/// </summary>
public class DefaultTrafficManager : TrafficManager
{
    /// <summary>Not implemented.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public override void CleanupCars(TrafficSpawnJob spawnJob) => throw new NotImplementedException();

    /// <summary>Not implemented.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public override void SpawnTraffic(TrafficSpawnJob spawnJob) => throw new NotImplementedException();

    /// <summary>Not implemented.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public override Lane? GetClosestFacingLane(Transform trans, float maxAngle) => throw new NotImplementedException();
}
