using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Tools;

namespace Quarvel.World.Traffic.Roads;

/// <summary>
/// One lane of a road: the ordered chain of its object's child transforms, from the entry node (the
/// first child) to the exit node (the last). Each node's forward axis is the driving direction there.
/// Main thread only.
/// </summary>
public sealed class Lane : Behaviour
{
    // Metres: the drawn lane is a flat band 4 m wide, lifted above the nodes so it does not hide in the road.
    private const float DrawnWidth = 4f;
    private const float DrawnBandLift = 0.1f;
    private const float DrawnNodeLift = 0.2f;
    private const float DrawnArrowLength = 1.5f;
    private const float DrawnNodeRadius = 0.3f;
    private static readonly Color BandColor = new(0f, 1f, 1f, 0.7f);

    /// <summary>The intersection reached at the lane's exit, or null (authored).</summary>
    public Intersection? ConnectedIntersection;

    /// <summary>The road the lane belongs to: its parent object's road, found at creation; null when it has none.</summary>
    public Road? Road { get; private set; }

    /// <summary>The number of nodes.</summary>
    public int NodeCount => Transform.ChildCount;

    /// <summary>Node <paramref name="index"/> (0 is the entry node).</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such node.</exception>
    public Transform GetNode(int index) => Transform.GetChild(index);

    /// <summary>The first node, or null for a lane without nodes.</summary>
    public Transform? GetEntryNode() => NodeCount > 0 ? GetNode(0) : null;

    /// <summary>The last node, or null for a lane without nodes.</summary>
    public Transform? GetExitNode() => NodeCount > 0 ? GetNode(NodeCount - 1) : null;

    /// <summary>The entry node's forward axis, or the zero vector for a lane without nodes.</summary>
    public Vector3 GetEntryDirection() => GetEntryNode()?.Forward ?? Vector3.Zero;

    /// <summary>The exit node's forward axis, or the zero vector for a lane without nodes.</summary>
    public Vector3 GetExitDirection() => GetExitNode()?.Forward ?? Vector3.Zero;

    /// <summary>Editor tool: destroys every node object at once, the last first.</summary>
    public void DeleteNodes()
    {
        for (var i = NodeCount - 1; i >= 0; i--)
        {
            DestroyImmediate(GetNode(i).SceneObject);
        }
    }

    /// <summary>Finds the owning road on the parent object.</summary>
    protected override void OnCreated()
    {
        var parent = Transform.Parent;
        Road = parent is null ? null : parent.SceneObject.GetComponent<Road>().OrNull();
    }

    /// <summary>Editor drawing: a band along each segment, and at each node an arrow along its forward axis and a sphere.</summary>
    protected override void OnDrawDebugShapes()
    {
        var previousColor = DebugShapes.Color;
        DebugShapes.Color = BandColor;
        for (var i = 1; i < NodeCount; i++)
        {
            var from = GetNode(i - 1).Position;
            var to = GetNode(i).Position;
            var segment = to - from;
            var center = from + (segment * 0.5f) + (Vector3.Up * DrawnBandLift);
            var rotation = segment == Vector3.Zero ? Quaternion.Identity : Quaternion.LookRotation(segment);
            GizmoHelper.DrawBorderedCube(center, new Vector3(DrawnWidth, 0f, segment.Magnitude), rotation);
        }

        DebugShapes.Color = Color.Red;
        for (var i = 0; i < NodeCount; i++)
        {
            var node = GetNode(i);
            var start = node.Position + (node.Up * DrawnNodeLift);
            GizmoHelper.DrawArrow(start, start + (node.Forward * DrawnArrowLength));
            DebugShapes.DrawSphere(start, DrawnNodeRadius);
        }

        DebugShapes.Color = previousColor;
    }
}
