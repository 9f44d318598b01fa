namespace Quarvel.World.Streaming;

public partial class ChunkStreamingManager
{
    /// <summary>Handler of <see cref="OnChunksLoaded"/>: a load ended with nothing else queued.</summary>
    public delegate void StreamingEventHandler();
}
