using Platform.Hosting;
using Platform.Mathematics;
using Platform.Timing;

namespace Quarvel.World.Streaming.Level;

/// <summary>
/// Per cell and raster direction of a level, how many cells can be seen in a straight line, at most
/// <see cref="MaxScanRange"/>: the streaming manager reads a range of k as "the next k cells that way can
/// be seen". Read-only once built.
/// </summary>
public sealed class ChunkVisibilityMap
{
    /// <summary>The longest range a scan counts, in cells.</summary>
    public const int MaxScanRange = 5;

    private static readonly Vector2[] ScanDirectionOrder =
    [
        new(0f, 1f),
        new(0f, -1f),
        new(1f, 0f),
        new(-1f, 0f),
        new(-1f, 1f),
        new(1f, 1f),
        new(-1f, -1f),
        new(1f, -1f),
    ];

    /// <param name="level">The level whose cells the map describes; its connection map must be built already.</param>
    public ChunkVisibilityMap(ChunkLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        Nodes = new ChunkVisibilityNode[(int)level.LevelSize.X, (int)level.LevelSize.Y];
    }

    /// <summary>The eight raster directions in the order each cell is scanned.</summary>
    public static IReadOnlyList<Vector2> ScanDirections => ScanDirectionOrder;

    /// <summary>The level the map belongs to.</summary>
    public ChunkLevel Level { get; }

    /// <summary>The nodes, indexed [x, y].</summary>
    public ChunkVisibilityNode[,] Nodes { get; }

    /// <summary>Scans every cell in the eight directions and stores its node.</summary>
    public void Build()
    {
        var started = Time.RealtimeSinceStartupAsDouble;
        Log.Info("Building visibility map (level size " + Level.LevelSize.ToString("F1") + ")...");
        var columns = Nodes.GetLength(0);
        var rows = Nodes.GetLength(1);
        for (var x = 0; x < columns; x++)
        {
            for (var y = 0; y < rows; y++)
            {
                var position = new Vector2(x, y);
                var node = new ChunkVisibilityNode(ChunkVisibilityFormat.GetDirectionCount());
                foreach (var direction in ScanDirectionOrder)
                {
                    node.AddRange(direction, (byte)FindNeighbourRecursive(position, direction, MaxScanRange));
                }

                AddNode(x, y, node);
            }
        }

        Log.Info("Visibility map built in " + ChunkConnectionMap.ElapsedMilliseconds(started) + " ms.");
    }

    /// <summary>Stores the node of cell (<paramref name="x"/>, <paramref name="y"/>), which must be on the raster.</summary>
    public void AddNode(int x, int y, ChunkVisibilityNode node) => Nodes[x, y] = node;

    /// <summary>Stores the node of the cell at <paramref name="position"/> (components truncated), which must be on the raster.</summary>
    public void AddNode(Vector2 position, ChunkVisibilityNode node) => Nodes[(int)position.X, (int)position.Y] = node;

    /// <summary>The node of cell (<paramref name="x"/>, <paramref name="y"/>), which must be on the raster.</summary>
    public ChunkVisibilityNode GetNode(int x, int y) => Nodes[x, y];

    /// <summary>The node of the cell at <paramref name="position"/> (components truncated), which must be on the raster.</summary>
    public ChunkVisibilityNode GetNode(Vector2 position) => Nodes[(int)position.X, (int)position.Y];

    /// <summary>
    /// The number of cells, from <paramref name="position"/> itself on, that are on the raster and open in
    /// <paramref name="direction"/>, counted one step at a time and at most <paramref name="range"/>. Only
    /// the connection in the scanned direction is tested, never the neighbour's connection back. The zero
    /// step logs an error and gives 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is neither zero nor one of the eight raster directions.</exception>
    public int FindNeighbourRecursive(Vector2 position, Vector2 direction, int range)
    {
        if (direction == Vector2.Zero)
        {
            Log.Error("Provided Vector2 is not a direction (" + direction.ToString("F1") + "). Aborting vismap scan.");
            return 0;
        }

        ChunkVisibilityFormat.GetIndexByDirection(direction);
        var connections = Level.ConnectionMap;
        var count = 0;
        var current = position;
        while (Level.IsPositionOnRaster(current) && connections.GetConnections(current).HasConnection(direction))
        {
            count++;
            if (count >= range)
            {
                break;
            }

            current += direction;
        }

        return count;
    }
}
