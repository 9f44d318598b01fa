using Platform.Scenes;
using UlvaneEngine.Tools;

namespace Quarvel.AI.Pathing;

/// <summary>A looped path for the race drivers: the object's children, in their order, are its nodes; after the last comes node 0 again.</summary>
public class Path : Component
{
    private TransformCollection? nodes;

    /// <summary>The nodes: a live view of the object's children, made on first use.</summary>
    public TransformCollection Nodes => nodes ??= new TransformCollection(Transform);
}
