using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Timing;

namespace Quarvel.World.Streaming.Level;

/// <summary>Per cell of a level, the raster directions in which its chunk is open, after the cell's rotation. Read-only once built.</summary>
public sealed class ChunkConnectionMap
{
    /// <param name="level">The level whose cells the map describes; its grids must be read already.</param>
    public ChunkConnectionMap(ChunkLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        Nodes = new ChunkConnectionNode[0, 0];
    }

    /// <summary>The level the map belongs to.</summary>
    public ChunkLevel Level { get; }

    /// <summary>The nodes, indexed [x, y]; empty until <see cref="Build"/>.</summary>
    public ChunkConnectionNode[,] Nodes { get; private set; }

    /// <summary>Makes every cell's node from its chunk type's metadata and its preset rotation.</summary>
    /// <exception cref="InvalidDataException">A cell holds a chunk type that the metadata database does not list.</exception>
    public void Build()
    {
        Log.Info("Building chunk connection map...");
        var started = Time.RealtimeSinceStartupAsDouble;
        var columns = (int)Level.LevelSize.X;
        var rows = (int)Level.LevelSize.Y;
        var nodes = new ChunkConnectionNode[columns, rows];
        var database = Level.ChunkMetadataDB;
        for (var x = 0; x < columns; x++)
        {
            for (var y = 0; y < rows; y++)
            {
                var index = Level.ChunkIndices[x, y];
                var metadata = database.GetChunkMetaData(index) ?? throw new InvalidDataException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Cell ({x}, {y}) of the level holds chunk type {index}, but the chunk metadata database \"{database.Name}\" has no entry for it (it lists {database.ChunkMetaData.Count} chunk types; level layout \"{Level.LayoutFile}\")."));
                nodes[x, y] = new ChunkConnectionNode(metadata, Level.GetChunkRotation(x, y));
            }
        }

        Nodes = nodes;
        Log.Info("Chunk connection map built in " + ElapsedMilliseconds(started) + " ms.");
    }

    /// <summary>The node of cell (<paramref name="x"/>, <paramref name="y"/>). The cell must be on the raster.</summary>
    public ChunkConnectionNode GetConnections(int x, int y) => Nodes[x, y];

    /// <summary>The node of the cell at <paramref name="position"/>, its components truncated to whole numbers. The cell must be on the raster.</summary>
    public ChunkConnectionNode GetConnections(Vector2 position) => Nodes[(int)position.X, (int)position.Y];

    /// <summary>Whole milliseconds of real time since <paramref name="started"/>, as text.</summary>
    internal static string ElapsedMilliseconds(double started)
        => ((long)((Time.RealtimeSinceStartupAsDouble - started) * 1000.0)).ToString(CultureInfo.InvariantCulture);
}
