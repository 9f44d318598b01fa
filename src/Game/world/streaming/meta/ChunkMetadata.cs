using Platform.Mathematics;

namespace Quarvel.World.Streaming.Meta;

/// <summary>
/// What the city knows of one chunk type before its scene is loaded: the sides and corners through which
/// the unturned chunk connects to its neighbours. A plain authored record, one per chunk type.
/// </summary>
public sealed class ChunkMetadata
{
    /// <summary>The chunk type's name; used only in warnings.</summary>
    public string Name = "Chunk 0";

    /// <summary>
    /// The openings of the unturned chunk, each a step (a, b) of a along its local x axis (east) and b along
    /// its local z axis (north): (0, 1) north, (1, 0) east, (0, -1) south, (-1, 0) west, (1, 1) north-east.
    /// </summary>
    public List<Vector2> Connections = [];

    /// <summary>Authored with the connections; nothing reads it.</summary>
    public bool HasDiagonalConnections;
}
