using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;

namespace Quarvel.World.Streaming.Meta;

/// <summary>
/// The authored database of the city's chunk types (data asset): the chunk size and, per chunk type, its
/// connections. Entry i describes chunk type i, whose scene is "Chunk" followed by i. Main thread only.
/// </summary>
public sealed class ChunkMetadataDB : DataAsset
{
    /// <summary>The size of a chunk in metres; only x (width, east-west) and z (depth, north-south) are used.</summary>
    public Vector3 ChunkSize = new(100f, 0f, 100f);

    /// <summary>The chunk types, indexed by chunk type.</summary>
    public List<ChunkMetadata> ChunkMetaData = [];

    /// <summary>The entry of chunk type <paramref name="index"/>, or null (with a warning) when the database has no such entry.</summary>
    public ChunkMetadata? GetChunkMetaData(int index)
    {
        if (index < 0 || index >= ChunkMetaData.Count)
        {
            Log.Warning("Tried to access meta data of unknown chunk index " + index.ToString(CultureInfo.InvariantCulture) + ".", this);
            return null;
        }

        return ChunkMetaData[index];
    }
}
