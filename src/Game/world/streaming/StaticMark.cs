using Platform.Scenes;

namespace Quarvel.World.Streaming;

/// <summary>
/// Marks a chunk object that never moves (buildings, walls, the floor). Baking a chunk makes the colliders
/// of marked objects its static environment colliders and every other collider a movable prop; a few prop
/// types drop the mark while baking. It does nothing at run time.
/// </summary>
public sealed class StaticMark : Component
{
}
