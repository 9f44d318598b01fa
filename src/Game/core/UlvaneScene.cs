using Platform.Scenes;

namespace UlvaneEngine.Core;

/// <summary>A marker placed in the framework's scenes. Its core template is authored but read by nothing.</summary>
public sealed class UlvaneScene : Behaviour
{
    /// <summary>The core template the scene was authored with.</summary>
    public UlvaneCore? CoreTemplate { get; set; }
}
