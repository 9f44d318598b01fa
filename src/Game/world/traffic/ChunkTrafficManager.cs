using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;
using Quarvel.World.Traffic.Roads;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.World.Traffic;

/// <summary>
/// The traffic of the streamed city: jobs spawn on the roads of the active chunks under their cell masks
/// around the player, and cars are removed once they fell through the ground, stand in a cell without an
/// active chunk, or are behind the player and farther than <see cref="MaxBehindDistance"/>. It starts once
/// the streaming manager has its first chunks in. Main thread only.
/// </summary>
public class ChunkTrafficManager : TrafficManager
{
    /// <summary>Metres behind the player beyond which a car is removed.</summary>
    public float MaxBehindDistance = 40f;

    /// <summary>Editor drawing of the cell the last lane look-up searched.</summary>
    public bool ShowDebugBoxes;

    /// <summary>The cells drawn for the debug boxes.</summary>
    protected readonly List<Vector2> chunksUsedForAI = [];

    // Reused by each clean-up so that it allocates nothing.
    private readonly List<Car> cleanupBuffer = [];

    /// <summary>
    /// The chunk of each mask entry, in order (null where its cell has no active chunk); <paramref name="foundCount"/>
    /// is the number of entries that found one.
    /// </summary>
    public Chunk?[] FindChunksForSpawning(Vector3[] mask, out int foundCount)
    {
        ArgumentNullException.ThrowIfNull(mask);
        var chunks = new Chunk?[mask.Length];
        foundCount = FindChunksForSpawning(mask, chunks);
        return chunks;
    }

    /// <summary>The active chunk of the cell at the mask offset (right, forward) from the player's cell, turned with the player's heading; null when none.</summary>
    public Chunk? FindChunkForSpawning(Vector3 maskPos)
    {
        var streaming = ChunkStreamingManager.Instance;
        if (!streaming.IsAlive())
        {
            return null;
        }

        var offset = streaming!.ConvertRasterMask(new Vector2(maskPos.X, maskPos.Z));
        return streaming.GetChunk(streaming.TargetPosOnRaster + offset);
    }

    /// <summary>Whether the car lies more than 90° off the player's forward axis; false without a player's car.</summary>
    public bool IsCarBehindPlayer(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var player = GetPlayerTransform();
        return player is not null && Vector3.Angle(car.Transform.Position - player.Position, player.Forward) > 90f;
    }

    /// <summary>Metres from the player's car to the car; 0 without a player's car.</summary>
    public float GetDistanceToPlayer(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var player = GetPlayerTransform();
        return player is null ? 0f : Vector3.Distance(car.Transform.Position, player.Position);
    }

    /// <summary>Degrees between the car's rotation and the player's car's; 0 without a player's car.</summary>
    public float GetRotationDifferenceToPlayer(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var player = GetPlayerTransform();
        return player is null ? 0f : Quaternion.Angle(car.Transform.Rotation, player.Rotation);
    }

    /// <summary>
    /// The lane of the active chunk 1 m ahead of <paramref name="trans"/> whose entry node is nearest to it
    /// among those whose entry lies within <paramref name="maxAngle"/> degrees of its forward axis (the entry
    /// node's own heading is not tested); of equal distances the first of the chunk's lanes. Null when that
    /// cell has no active chunk or no lane fits. Allocates nothing.
    /// </summary>
    public override Lane? GetClosestFacingLane(Transform trans, float maxAngle)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var streaming = ChunkStreamingManager.Instance;
        var level = streaming.IsAlive() ? streaming!.Level : null;
        if (level is null)
        {
            return null;
        }

        var position = trans.Position;
        var forward = trans.Forward;
        var cell = level.GetRasterPosition(position + forward);
        var chunk = streaming!.GetChunk(cell);
        if (chunk is null)
        {
            return null;
        }

        if (ShowDebugBoxes)
        {
            chunksUsedForAI.Clear();
            chunksUsedForAI.Add(cell);
        }

        Lane? closest = null;
        var closestDistance = float.PositiveInfinity;
        foreach (var lane in chunk.Lanes)
        {
            var entry = lane.IsAlive() ? lane.GetEntryNode() : null;
            if (entry is null)
            {
                continue;
            }

            var entryPosition = entry.Position;
            if (Vector3.Angle(entryPosition - position, forward) > maxAngle)
            {
                continue;
            }

            var distance = Vector3.Distance(entryPosition, position);
            if (distance < closestDistance)
            {
                closest = lane;
                closestDistance = distance;
            }
        }

        return closest;
    }

    /// <summary>
    /// Removes the job's cars that are below the ground of their cell by more than 1 m, stand in a cell
    /// without an active chunk, or are behind the player and farther than <see cref="MaxBehindDistance"/>;
    /// cars destroyed by others are only taken off the lists.
    /// </summary>
    public override void CleanupCars(TrafficSpawnJob spawnJob)
    {
        ArgumentNullException.ThrowIfNull(spawnJob);
        var streaming = ChunkStreamingManager.Instance;
        var level = streaming.IsAlive() ? streaming!.Level : null;
        cleanupBuffer.Clear();
        foreach (var car in spawnJob.SpawnedCars)
        {
            if (!car.IsAlive() || ShouldRemove(car, streaming, level))
            {
                cleanupBuffer.Add(car);
            }
        }

        foreach (var car in cleanupBuffer)
        {
            DestroyCar(car, spawnJob);
        }

        cleanupBuffer.Clear();
    }

    /// <summary>
    /// Spawns the job's cars on the roads of the chunks its mask finds, mask entry by entry and road by road,
    /// with a per-road budget of the mask's length over the chunks found, rounded up.
    /// </summary>
    public override void SpawnTraffic(TrafficSpawnJob spawnJob)
    {
        ArgumentNullException.ThrowIfNull(spawnJob);
        var mask = spawnJob.SpawnMask ?? [];
        if (spawnJob.SelectedChunks.Length != mask.Length)
        {
            spawnJob.SelectedChunks = new Chunk?[mask.Length];
        }

        var selected = spawnJob.SelectedChunks;
        var found = FindChunksForSpawning(mask, selected);
        if (found == 0)
        {
            return;
        }

        var budget = (mask.Length + found - 1) / found;
        foreach (var chunk in selected)
        {
            if (chunk is null)
            {
                continue;
            }

            foreach (var road in chunk.Roads)
            {
                if (road.IsAlive())
                {
                    SpawnTrafficOnRoad(road, spawnJob, budget);
                }
            }
        }
    }

    /// <summary>Steps the traffic only once the streaming manager has its first chunks in; before that (and without one) nothing happens.</summary>
    protected override void Tick()
    {
        var streaming = ChunkStreamingManager.Instance;
        if (streaming.IsAlive() && streaming!.InitialChunksLoaded)
        {
            base.Tick();
        }
    }

    /// <summary>Editor drawing: the cell of the last lane look-up, when <see cref="ShowDebugBoxes"/> is set.</summary>
    protected override void OnDrawDebugShapes()
    {
        var streaming = ChunkStreamingManager.Instance;
        if (!streaming.IsAlive())
        {
            return;
        }

        foreach (var cell in chunksUsedForAI)
        {
            streaming!.DrawChunkGizmo(cell);
        }
    }

    // Fills chunks (as long as the mask) and returns how many entries found an active chunk.
    private int FindChunksForSpawning(Vector3[] mask, Chunk?[] chunks)
    {
        var found = 0;
        for (var i = 0; i < mask.Length; i++)
        {
            var chunk = FindChunkForSpawning(mask[i]);
            chunks[i] = chunk;
            if (chunk is not null)
            {
                found++;
            }
        }

        return found;
    }

    private bool ShouldRemove(Car car, ChunkStreamingManager? streaming, Streaming.Level.ChunkLevel? level)
    {
        var position = car.Transform.Position;
        if (level is not null)
        {
            var cell = level.GetRasterPosition(position);
            if (position.Y + 1f < level.GetWorldPosition(cell).Y)
            {
                return true;
            }

            if (!streaming!.HasChunk(cell))
            {
                return true;
            }
        }

        return IsCarBehindPlayer(car) && GetDistanceToPlayer(car) > MaxBehindDistance;
    }
}
