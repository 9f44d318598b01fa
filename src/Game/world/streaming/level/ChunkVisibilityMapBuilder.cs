using Platform.Content;
using Platform.Scenes;
using Quarvel.World.Streaming.Meta;

namespace Quarvel.World.Streaming.Level;

/// <summary>
/// An authoring aid: builds the level of a layout and a database once, so that the author sees its build
/// log, its warnings and, for malformed data, its exception. The level itself is dropped.
/// </summary>
public sealed class ChunkVisibilityMapBuilder : Behaviour
{
    /// <summary>The chunk metadata database to build with (set by the author).</summary>
    public ChunkMetadataDB? ChunkMetadataDB;

    /// <summary>The level layout text to build (set by the author).</summary>
    public TextAsset? LevelLayout;

    /// <summary>Builds the level of the two fields and drops it.</summary>
    /// <exception cref="InvalidOperationException">One of the two fields is not set.</exception>
    /// <exception cref="FormatException">The layout is malformed.</exception>
    /// <exception cref="InvalidDataException">The layout names a chunk type the database does not list.</exception>
    public void Build()
    {
        var database = ChunkMetadataDB.OrNull() ?? throw new InvalidOperationException($"{Name}: set the chunk metadata database before building the visibility map.");
        var layout = LevelLayout.OrNull() ?? throw new InvalidOperationException($"{Name}: set the level layout before building the visibility map.");
        _ = new ChunkLevel(database, layout);
    }
}
