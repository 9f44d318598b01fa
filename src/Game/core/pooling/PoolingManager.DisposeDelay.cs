using Platform.Scenes;

namespace UlvaneEngine.Core.Pooling;

public partial class PoolingManager
{
    /// <summary>A pending delayed return: seconds of scaled game time left, and the instance to return.</summary>
    public record struct DisposeDelay(float Delay, SceneObject Instance);
}
