/*
 * Checks how a road chooses a lane for a car, carries one lane on to another and makes new lanes.
 * Each test builds its lanes with AddLane, which places the lane object and its nodes separately,
 * because the facing search ranks lanes by where their objects stand but accepts or rejects them
 * by their entry node. The order of the AddLane calls matters too, since a tie goes to the lane
 * that comes first in the road's list.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Traffic.Roads;
using TestKit;

namespace Game.Tests.World.Traffic;

public sealed class RoadTests : HostTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so lanes added by one test are not
    /// seen by the next.
    /// </summary>
    private readonly DoubleRoad road;

    public RoadTests() => road = new SceneObject("Road").AddComponent<DoubleRoad>();

    /// <summary>A lane of the road whose object stands at <paramref name="at"/> with one node per (position, heading).</summary>
    private Lane AddLane(string name, Vector3 at, params (Vector3 Position, float Heading)[] nodes)
    {
        var lane = road.CreateLane(name);
        // Placed before the nodes exist: they are its children with world positions, so moving the
        // lane afterwards would carry them along.
        lane.Transform.Position = at;
        for (var i = 0; i < nodes.Length; i++)
        {
            // Being a child of the lane is what makes it a node, and the first child is the entry.
            var node = new SceneObject("Node" + i, lane.Transform).Transform;
            node.SetPositionAndRotation(nodes[i].Position, Quaternion.Euler(0f, nodes[i].Heading, 0f));
        }

        // CreateLane leaves the road's list alone, so without this the searches would not see the
        // lane.
        road.Lanes.Add(lane);
        return lane;
    }

    private static Transform Car(Vector3 position, float heading)
    {
        var car = new SceneObject("Car").Transform;
        car.SetPositionAndRotation(position, Quaternion.Euler(0f, heading, 0f));
        return car;
    }

    /// <summary>
    /// A point seen from the origin at a bearing around the vertical axis: 0 gives (0, 0,
    /// distance), 90 puts it on +X.
    /// </summary>
    private static Vector3 Ahead(float bearing, float distance)
        => Quaternion.Euler(0f, bearing, 0f) * new Vector3(0f, 0f, distance);

    public static TheoryData<float, float, float, bool> FacingRules => new()
    {
        // bearing of the entry node from the car, the node's heading, maxAngle, qualifies
        { 5f, 170f, 100f, false },
        { 5f, 170f, 180f, true },
        { 5f, 20f, 100f, true },

        // Either side of the limit, off the edge itself: the angles come from the platform's sine and
        // arc tangent, whose last bits differ between machines. Straight ahead meets a limit of 0 exactly.
        { 99.9f, 0f, 100f, true },
        { 100.1f, 0f, 100f, false },
        { 0f, 0f, 0f, true },
        { 101f, 0f, 100f, false },
        { 0f, 101f, 100f, false },
        { 180f, 180f, 180f, true },
    };

    /// <summary>
    /// The car stands at the origin with heading 0, so a row's numbers are the very angles
    /// compared. Both must be within maxAngle: with 5 and 170 a limit of 100 fails on the heading
    /// alone, while 180 lets both pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(FacingRules))]
    public void ALaneQualifiesWhenItsEntryLiesAheadAndPointsTheCarsWay(float bearing, float nodeHeading, float maxAngle, bool qualifies)
    {
        var lane = AddLane("Lane", Vector3.Zero, (Ahead(bearing, 20f), nodeHeading), (Ahead(bearing, 40f), nodeHeading));

        Assert.Equal(qualifies ? lane : null, road.GetClosestFacingLane(Car(Vector3.Zero, 0f), maxAngle));
    }

    /// <summary>
    /// Far's entry is 5 m from the car and Near's 60 m, yet Near wins because its object is 10 m
    /// away against 50. The two lanes at 1 m drop out first, one for its heading of 180, the other
    /// for an entry behind the car.
    /// </summary>
    [Fact]
    public void TheNearestLaneObjectWinsNotTheNearestEntryNode()
    {
        var car = Car(Vector3.Zero, 0f);
        AddLane("Far", new Vector3(0f, 0f, 50f), (new Vector3(0f, 0f, 5f), 0f));
        var near = AddLane("Near", new Vector3(0f, 0f, 10f), (new Vector3(0f, 0f, 60f), 0f));
        AddLane("Oncoming", new Vector3(0f, 0f, 1f), (new Vector3(0f, 0f, 3f), 180f));
        AddLane("Behind", new Vector3(0f, 0f, 1f), (new Vector3(0f, 0f, -3f), 0f));

        Assert.Equal(near, road.GetClosestFacingLane(car, 90f));
    }

    [Fact]
    public void LanesAtOnePointTieAndTheFirstQualifyingOneWins()
    {
        var car = Car(new Vector3(0f, 0f, -10f), 0f);
        AddLane("Oncoming", Vector3.Zero, (new Vector3(2f, 0f, 5f), 180f));
        var first = AddLane("First", Vector3.Zero, (new Vector3(-2f, 0f, 5f), 0f));
        AddLane("Second", Vector3.Zero, (new Vector3(-6f, 0f, 5f), 0f));

        // Oncoming fails on its heading, which leaves First and Second tied at 10 m.
        Assert.Equal(first, road.GetClosestFacingLane(car, 100f));
        // GetClosestLane does not look at the heading, so here the tie goes to Oncoming.
        Assert.Equal(road.Lanes[0], road.GetClosestLane(car));
    }

    /// <summary>
    /// Both lanes to be skipped stand right at the car, so either would beat Kept, 30 m away, if it
    /// were considered.
    /// </summary>
    [Fact]
    public void LanesWithoutNodesOrDestroyedAreSkipped()
    {
        var car = Car(Vector3.Zero, 0f);
        AddLane("Empty", Vector3.Zero);
        var gone = AddLane("Gone", Vector3.Zero, (new Vector3(0f, 0f, 5f), 0f));
        var kept = AddLane("Kept", new Vector3(0f, 0f, 30f), (new Vector3(0f, 0f, 40f), 0f));
        EngineObject.DestroyImmediate(gone.SceneObject);

        Assert.Equal(kept, road.GetClosestFacingLane(car, 180f));
        Assert.Null(new SceneObject("Bare").AddComponent<DoubleRoad>().GetClosestFacingLane(car, 180f));
    }

    /// <summary>
    /// The exit is at (0, 0, 100). Far's entry is 30 m from it, the other two 5 m each (3 and 4 on
    /// the axes), so the earlier one wins. TieFirst's object stands furthest from the exit, so
    /// ranking by lane objects would give another answer.
    /// </summary>
    [Fact]
    public void ALaneContinuesOnTheLaneWhoseEntryIsNearestToItsExit()
    {
        var other = new SceneObject("Other").AddComponent<DoubleRoad>();
        var arriving = other.CreateLane("Arriving");
        new SceneObject("Exit", arriving.Transform).Transform.Position = new Vector3(0f, 0f, 100f);

        AddLane("Far", Vector3.Zero, (new Vector3(0f, 0f, 130f), 0f));
        var tieFirst = AddLane("TieFirst", new Vector3(50f, 0f, 0f), (new Vector3(3f, 0f, 104f), 0f), (new Vector3(0f, 0f, 100f), 0f));
        AddLane("TieSecond", Vector3.Zero, (new Vector3(-3f, 0f, 96f), 0f));

        Assert.Equal(tieFirst, road.FindClosestLane(arriving));
        Assert.Equal(tieFirst, road.GetConnectingLane(arriving));
        Assert.Null(new SceneObject("Bare").AddComponent<DoubleRoad>().FindClosestLane(arriving));
    }

    /// <summary>
    /// The road is moved, turned and scaled first, so a lane that kept its world pose when parented
    /// would show a local pose other than the identity.
    /// </summary>
    [Fact]
    public void CreateLaneMakesALaneAtTheRoadsOriginThatFindsItsRoad()
    {
        road.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 2f), Quaternion.Euler(0f, 30f, 0f));
        road.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var lane = road.CreateLane("North");

        Assert.Equal("North", lane.SceneObject.Name);
        Assert.Equal(road.Transform, lane.Transform.Parent);
        Assert.Equal(Vector3.Zero, lane.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, lane.Transform.LocalRotation);
        Assert.Equal(Vector3.One, lane.Transform.LocalScale);
        Assert.Equal(road, lane.Road);
        Assert.Empty(road.Lanes);
    }
}
