using Platform.Mathematics;

namespace Quarvel.World.Streaming;

public partial class ChunkStreamingManager
{
    /// <summary>Handler of <see cref="OnChunkDestroyPending"/>: <paramref name="chunk"/>, sleeping in <paramref name="chunkPos"/>, is about to be deleted.</summary>
    public delegate void DestroyEventHandler(Chunk chunk, Vector2 chunkPos);
}
