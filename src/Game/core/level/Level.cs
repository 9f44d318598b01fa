using Platform.Scenes;

namespace UlvaneEngine.World.Level;

/// <summary>Marks a level scene. It does nothing.</summary>
public sealed class Level : Behaviour
{
}
