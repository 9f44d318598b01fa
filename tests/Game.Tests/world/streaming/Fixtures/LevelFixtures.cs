using Platform.Content;
using Platform.Mathematics;
using Quarvel.World.Streaming.Level;
using Quarvel.World.Streaming.Meta;

namespace Game.Tests.World.Streaming.Fixtures;

/// <summary>Levels made in code: each chunk type written as its openings, such as "N E" or "NE SW" ("" for a closed chunk).</summary>
internal static class LevelFixtures
{
    private static readonly Dictionary<string, Vector2> Openings = new(StringComparer.Ordinal)
    {
        ["N"] = new(0f, 1f),
        ["NE"] = new(1f, 1f),
        ["E"] = new(1f, 0f),
        ["SE"] = new(1f, -1f),
        ["S"] = new(0f, -1f),
        ["SW"] = new(-1f, -1f),
        ["W"] = new(-1f, 0f),
        ["NW"] = new(-1f, 1f),
    };

    /// <summary>Raster directions by compass name (dy grows towards the south).</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Raster = new Dictionary<string, Vector2>(StringComparer.Ordinal)
    {
        ["N"] = new(0f, -1f),
        ["NE"] = new(1f, -1f),
        ["E"] = new(1f, 0f),
        ["SE"] = new(1f, 1f),
        ["S"] = new(0f, 1f),
        ["SW"] = new(-1f, 1f),
        ["W"] = new(-1f, 0f),
        ["NW"] = new(-1f, -1f),
    };

    public static ChunkMetadataDB Database(params string[] types)
    {
        var database = new ChunkMetadataDB { Name = "TestChunks" };
        for (var i = 0; i < types.Length; i++)
        {
            var metadata = new ChunkMetadata { Name = "Type" + i };
            foreach (var opening in types[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                metadata.Connections.Add(Openings[opening]);
            }

            database.ChunkMetaData.Add(metadata);
        }

        return database;
    }

    public static ChunkLevel Build(string layout, params string[] types) => new(Database(types), new TextAsset("Layout", layout));

    /// <summary>The compass names of the directions in which the node is open, in index order.</summary>
    public static string OpenDirections(ChunkConnectionNode node)
        => string.Join(" ", Raster.Where(r => node.HasConnection(r.Value)).OrderBy(r => ChunkVisibilityFormat.GetIndexByDirection(r.Value)).Select(r => r.Key));

    /// <summary>A row of <paramref name="count"/> cells of type 0 turned north, as a layout text.</summary>
    public static string Row(int count, string cell = "00n") => string.Join(",", Enumerable.Repeat(cell, count));
}
