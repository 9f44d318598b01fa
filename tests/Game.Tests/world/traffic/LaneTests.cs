/*
 * Checks a lane as an ordered run of child nodes: its ends and directions, the road it belongs to,
 * the deletion of its nodes and its debug drawing. The tests build their lanes through one helper,
 * which lays out a template and instantiates it under a chosen parent. Node positions are picked
 * so that lengths, midpoints and headings come out as round numbers.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Traffic.Roads;
using TestKit;

namespace Game.Tests.World.Traffic;

public sealed class LaneTests : HostTestBase
{
    private static Lane LaneWithNodes(Transform? parent, params Vector3[] nodes)
    {
        var laneObject = SceneObject.CreateTemplate("Lane");
        var lane = laneObject.AddComponent<Lane>();
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new SceneObject("Node" + i, laneObject.Transform).Transform;
            node.Position = nodes[i];
            // The last node has no successor to face and keeps its default rotation.
            if (i + 1 < nodes.Length)
            {
                node.LookAt(nodes[i + 1]);
            }
        }

        // Instantiating under the parent, rather than attaching afterwards, lets the lane see that
        // parent when it is created.
        return EngineObject.Instantiate(lane, parent);
    }

    [Fact]
    public void TheNodesAreTheChildrenFromEntryToExit()
    {
        var lane = LaneWithNodes(null, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f));

        Assert.Equal(3, lane.NodeCount);
        Assert.Equal("Node0", lane.GetEntryNode()!.Name);
        Assert.Equal("Node2", lane.GetExitNode()!.Name);
        Assert.Equal("Node1", lane.GetNode(1).Name);
        Assert.True((lane.GetEntryDirection() - Vector3.Forward).Magnitude < 1e-5f);
        Assert.True((lane.GetNode(1).Forward - Vector3.Right).Magnitude < 1e-5f);
        // Compared with the node's own forward, since the helper never turns the last node.
        Assert.Equal(lane.GetExitNode()!.Forward, lane.GetExitDirection());
    }

    [Fact]
    public void ALaneWithoutNodesHasNoEntryNorExit()
    {
        var lane = LaneWithNodes(null);

        Assert.Equal(0, lane.NodeCount);
        Assert.Null(lane.GetEntryNode());
        Assert.Null(lane.GetExitNode());
        Assert.Equal(Vector3.Zero, lane.GetEntryDirection());
        Assert.Equal(Vector3.Zero, lane.GetExitDirection());
    }

    public static TheoryData<string, bool> Parents => new()
    {
        // parent of the lane object, whether the lane finds a road
        { "road", true },
        { "plain", false },
        { "none", false },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void AtCreationALaneTakesItsParentsRoad(string parent, bool findsRoad)
    {
        var roadObject = new SceneObject("Road");
        var road = roadObject.AddComponent<DoubleRoad>();
        var parentTransform = parent switch
        {
            "road" => roadObject.Transform,
            "plain" => new SceneObject("Plain").Transform,
            "none" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(parent), parent, "no such row"),
        };

        var lane = LaneWithNodes(parentTransform, Vector3.Zero);

        Assert.Equal(findsRoad ? road : null, lane.Road);
    }

    [Fact]
    public void DeleteNodesDestroysEveryNodeAtOnce()
    {
        var lane = LaneWithNodes(null, Vector3.Zero, Vector3.One, new Vector3(2f, 0f, 0f));
        // The nodes are collected first because the lane can't hand them out once they are
        // deleted. No frame is stepped before the checks, so a deferred destruction would fail.
        var nodes = Enumerable.Range(0, 3).Select(lane.GetNode).ToArray();

        lane.DeleteNodes();

        Assert.Equal(0, lane.NodeCount);
        Assert.All(nodes, node => Assert.False(node.IsAlive()));
    }

    [Fact]
    public void TheDrawnLaneIsABandPerSegmentAndAnArrowAndSpherePerNode()
    {
        LaneWithNodes(null, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(6f, 0f, 18f));

        var shapes = DebugShapes.CaptureFrame();

        // Two segments of a solid and a wire box each, then per node an arrow (two boxes) and a sphere.
        Assert.Equal((2 * 2) + (3 * 3), shapes.Count);
        // Shapes 0 and 1 belong to the first segment, so 2 is the solid box of the second, from
        // (0, 0, 10) to (6, 0, 18). The offset (6, 0, 8) gives length 10, heading (0.6, 0, 0.8)
        // and midpoint (3, 0, 14), drawn 0.1 m up.
        var band = shapes[2];
        Assert.Equal(DebugShapeKind.Cube, band.Kind);
        Assert.Equal(new Color(0f, 1f, 1f, 0.7f), band.Color);
        Assert.Equal(new Vector3(4f, 0f, 10f), band.Size);
        Assert.True((band.WorldFrom - new Vector3(3f, 0.1f, 14f)).Magnitude < 1e-4f);
        Assert.True((band.Matrix.MultiplyVector(Vector3.Forward) - new Vector3(0.6f, 0f, 0.8f)).Magnitude < 1e-4f);

        // Node shapes start at 4, three per node, so node 2 owns 10 to 12 and its sphere comes
        // last.
        var sphere = shapes[12];
        Assert.Equal(DebugShapeKind.Sphere, sphere.Kind);
        Assert.Equal(Color.Red, sphere.Color);
        Assert.Equal(0.3f, sphere.Radius);
        Assert.True((sphere.WorldFrom - new Vector3(6f, 0.2f, 18f)).Magnitude < 1e-4f);
        // The first node's arrow shaft is 1.5 m long and starts at the node, which puts its centre
        // 0.75 m ahead.
        var shaft = shapes[4];
        Assert.Equal(1.5f, shaft.Size.Z, 4);
        Assert.True((shaft.WorldFrom - new Vector3(0f, 0.2f, 0.75f)).Magnitude < 1e-4f);
    }
}
