using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.World.Traffic;

/// <summary>
/// One kind of traffic: the car templates it draws from, its own car limit, and the mask of grid cells
/// around the player (x to the player's right, z forward, in cells; y unused) on whose active chunks it
/// spawns. Its template is authored; the traffic manager makes a copy under itself. Main thread only.
/// </summary>
public partial class TrafficSpawnJob : Behaviour
{
    /// <summary>The job's name, used in the manager's messages (the object keeps its own name).</summary>
    public new string Name = string.Empty;

    /// <summary>The car templates drawn from, uniformly; a job that drives along roads needs derby cars.</summary>
    public List<Car> CarTemplates = [];

    /// <summary>Cell offsets from the player's cell in the player's frame: x to the right, z forward; y is not used.</summary>
    public Vector3[] SpawnMask = [];

    /// <summary>The job's own limit of live cars.</summary>
    public int MaxCars;

    /// <summary>Whether the job's cars get a lane-following civilian driver.</summary>
    public bool DriveAlongRoads;

    /// <summary>Raised with each car spawned for the job, after its driver (if any) is set up.</summary>
    public CarSpawnedEventHandler? OnCarSpawned;

    private Chunk?[] selectedChunks = [];

    /// <summary>The job's live cars.</summary>
    [NotAuthored]
    public HashSet<Car> SpawnedCars { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The chunks found for <see cref="SpawnMask"/> at the last spawn tick: one entry per mask entry, null
    /// where the cell had no active chunk. The array is reused from tick to tick while the mask's length holds.
    /// </summary>
    [NotAuthored]
    public Chunk?[] SelectedChunks
    {
        get => selectedChunks;
        set => selectedChunks = value ?? [];
    }
}
