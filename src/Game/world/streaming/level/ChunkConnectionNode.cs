using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.World.Streaming.Meta;

namespace Quarvel.World.Streaming.Level;

/// <summary>The raster directions in which the chunk of one cell is open, after the cell's rotation.</summary>
public readonly struct ChunkConnectionNode
{
    /// <summary>
    /// Turns each connection of <paramref name="chunkMetadata"/> by <paramref name="rotation"/> (the cell's
    /// preset rotation) into a raster direction and sets its flag; a connection that does not turn into one
    /// of the eight directions is skipped with a warning.
    /// </summary>
    public ChunkConnectionNode(ChunkMetadata chunkMetadata, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(chunkMetadata);
        Connections = new bool[ChunkVisibilityFormat.GetDirectionCount()];
        foreach (var connection in chunkMetadata.Connections)
        {
            var turned = rotation * new Vector3(connection.X, 0f, connection.Y);

            // The raster's y grows south, against world z. Adding 0 turns a -0 into 0.
            var direction = new Vector2(Mathf.Round(turned.X) + 0f, -Mathf.Round(turned.Z) + 0f);
            if (ChunkVisibilityFormat.HasDirection(direction))
            {
                Connections[ChunkVisibilityFormat.GetIndexByDirection(direction)] = true;
            }
            else
            {
                Log.Warning(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Unable to rotate connection {connection.ToString("F1")} of chunk {chunkMetadata.Name}."));
            }
        }
    }

    /// <summary>Eight flags indexed by direction index (<see cref="ChunkVisibilityFormat"/>); null in a default node, which is closed everywhere.</summary>
    public bool[] Connections { get; }

    /// <summary>Whether the chunk is open in raster direction <paramref name="connection"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pair is not one of the eight raster directions.</exception>
    public bool HasConnection(Vector2 connection)
    {
        var index = ChunkVisibilityFormat.GetIndexByDirection(connection);
        return Connections is not null && Connections[index];
    }
}
