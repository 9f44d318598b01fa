using Platform.Mathematics;

namespace Quarvel.World.Streaming.Level;

/// <summary>How many cells can be seen from one cell in each raster direction (0 to <see cref="ChunkVisibilityMap.MaxScanRange"/>).</summary>
public readonly struct ChunkVisibilityNode
{
    /// <param name="capacity">The number of directions: <see cref="ChunkVisibilityFormat.GetDirectionCount"/>.</param>
    public ChunkVisibilityNode(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Ranges = new byte[capacity];
    }

    /// <summary>The ranges indexed by direction index; null in a default node, which sees nothing.</summary>
    public byte[] Ranges { get; }

    /// <summary>Stores the range of raster direction <paramref name="direction"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pair is not one of the eight raster directions.</exception>
    public void AddRange(Vector2 direction, byte range)
    {
        var index = ChunkVisibilityFormat.GetIndexByDirection(direction);
        if (Ranges is null)
        {
            throw new InvalidOperationException("A default visibility node holds no ranges: make it with a capacity.");
        }

        Ranges[index] = range;
    }

    /// <summary>The range in raster direction <paramref name="direction"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pair is not one of the eight raster directions.</exception>
    public byte GetRange(Vector2 direction)
    {
        var index = ChunkVisibilityFormat.GetIndexByDirection(direction);
        return Ranges is null ? (byte)0 : Ranges[index];
    }
}
