using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.City;
using Quarvel.World.Traffic.Roads;

namespace Game.Tests.World.Traffic;

/// <summary>The civilian driver on the arena's physics: following its lane and choosing where to go at its end.</summary>
public sealed class CivilianCarAITests : AiArenaTestBase
{
    // The arrival road runs north from the arena's spawn; its lane ends at an intersection at (0, 0, -400).
    private static readonly Vector3 Crossing = new(0f, 0f, -400f);

    private static Road NewRoad(string name) => new SceneObject(name).AddComponent<DoubleRoad>();

    /// <summary>A lane of <paramref name="road"/> through world points, each node facing the next (the last as the one before).</summary>
    private static Lane Lane(Road road, string name, params Vector3[] nodes)
    {
        var lane = road.CreateLane(name);
        lane.Transform.Position = nodes[0];
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new SceneObject("Node" + i, lane.Transform);
            node.Transform.Position = nodes[i];
            var along = i + 1 < nodes.Length ? nodes[i + 1] - nodes[i] : nodes[i] - nodes[i - 1];
            node.Transform.Rotation = Quaternion.LookRotation(along);
        }

        road.Lanes.Add(lane);
        return lane;
    }

    private static Intersection NewIntersection(params Road[] roads)
    {
        var intersection = new SceneObject("Intersection").AddComponent<Intersection>();
        intersection.Transform.Position = Crossing;
        intersection.ConnectingRoads.AddRange(roads);
        return intersection;
    }

    /// <summary>Road A's lane north to the crossing; road B turns right (east), road C goes straight on (north) and has an oncoming lane nearer than its own.</summary>
    private (Lane Arrival, Lane Right, Lane Straight, Lane Oncoming, Intersection Crossing) ThreeRoads()
    {
        var a = NewRoad("A");
        var arrival = Lane(a, "North", new Vector3(0f, 0f, -480f), new Vector3(0f, 0f, -440f), Crossing + new Vector3(0f, 0f, -8f));
        var b = NewRoad("B");
        var right = Lane(b, "East", Crossing + new Vector3(8f, 0f, -2f), Crossing + new Vector3(60f, 0f, -2f));
        var c = NewRoad("C");
        var oncoming = Lane(c, "South", Crossing + new Vector3(-3f, 0f, 2f), Crossing + new Vector3(-3f, 0f, -60f));
        var straight = Lane(c, "North", Crossing + new Vector3(0f, 0f, 8f), Crossing + new Vector3(0f, 0f, 60f));
        var crossing = NewIntersection(a, b, c);
        arrival.ConnectedIntersection = crossing;
        return (arrival, right, straight, oncoming, crossing);
    }

    [Fact]
    public void AtAnIntersectionItTakesEitherOtherRoadAtRandomOnItsNearestLaneAheadThatFacesItsWay()
    {
        var (arrival, right, straight, _, _) = ThreeRoads();
        var driver = SpawnDriver<CivilianCarAI>(settle: false);
        Pin(driver.Car!);
        var taken = new HashSet<Lane>();
        for (var i = 0; i < 40; i++)
        {
            driver.Lane = arrival;
            driver.SelectNewLane();
            taken.Add(driver.Lane!);
            Assert.Equal(0, driver.LaneNodeIndex);
            Assert.Same(driver.Lane!.GetNode(0), driver.Target);
        }

        Assert.Equal(new HashSet<Lane> { right, straight }, taken);
        Assert.True(driver.Enabled);
    }

    [Fact]
    public void WhenTheRoadDrawnHasNoLaneFacingItsWayItSwitchesItselfOffLeavingTheInputs()
    {
        var a = NewRoad("A");
        var arrival = Lane(a, "North", new Vector3(0f, 0f, -480f), Crossing + new Vector3(0f, 0f, -8f));
        var d = NewRoad("D");
        Lane(d, "South", Crossing + new Vector3(-3f, 0f, 8f), Crossing + new Vector3(-3f, 0f, -60f));
        arrival.ConnectedIntersection = NewIntersection(a, d);
        var driver = SpawnDriver<CivilianCarAI>(settle: false);
        var car = driver.Car!;
        driver.Lane = arrival;
        car.SetMotorInput(0.75f);
        car.SteerInput = 0.3f;

        driver.SelectNewLane();

        Assert.False(driver.Enabled);
        Assert.Null(driver.Lane);
        Assert.Equal(0.75f, car.MotorInput);
        Assert.Equal(0.3f, car.SteerInput);
    }

    [Fact]
    public void ItDrivesItsLaneNodeByNodeThroughTheIntersectionOntoAnotherRoadAndStopsDecidingWhereNothingGoesOn()
    {
        var (arrival, right, straight, _, _) = ThreeRoads();
        var driver = SpawnDriver<CivilianCarAI>(new Vector3(0f, 0.05f, -490f), settle: false);
        driver.Lane = arrival;
        driver.SetNodeIndex(0);
        var reached = new List<Transform>();
        var closest = float.PositiveInfinity;
        Transform? previous = driver.Target;

        // Until the driver gives up at the end of the road it went on to (no traffic manager, no intersection there).
        StepUntil(
            () =>
            {
                if (driver.Target != previous)
                {
                    reached.Add(previous!);
                    Assert.True(closest < driver.NodeCompletionDistance, $"{previous!.Name} passed {closest} m away");
                    previous = driver.Target;
                    closest = float.PositiveInfinity;
                }

                if (previous is not null)
                {
                    closest = MathF.Min(closest, Vector3.Distance(driver.Transform.Position, previous.Position));
                }

                return !driver.Enabled;
            },
            2500,
            "the driver to reach the end of its second road");

        // The last node keeps its place as the target: the driver stopped deciding on reaching it.
        Assert.True(closest < driver.NodeCompletionDistance, $"the last node passed {closest} m away");
        reached.Add(previous!);
        var next = driver.Target!.Parent!.SceneObject.GetComponent<Lane>()!;
        Assert.True(next == right || next == straight, next.Name);
        Assert.Equal([arrival.GetNode(0), arrival.GetNode(1), arrival.GetNode(2), next.GetNode(0), next.GetNode(1)], reached);
        Assert.Null(driver.Lane);
    }
}
