/*
 * Checks how an intersection picks the next road for a car and how it is drawn for debugging. The
 * constructor gives each test its own crossing with no roads; the tests list roads on it, then
 * tally many seeded draws by road name. Which names turn up shows what may be chosen, and their
 * counts show how evenly.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Traffic.Roads;
using TestKit;

namespace Game.Tests.World.Traffic;

public sealed class IntersectionTests : HostTestBase
{
    private readonly Intersection intersection;

    public IntersectionTests() => intersection = new SceneObject("Crossing").AddComponent<Intersection>();

    private static Road MakeRoad(string name) => new SceneObject(name).AddComponent<DoubleRoad>();

    private Dictionary<string, int> Draw(Road? previous, int draws)
    {
        // Reseeding before the draws makes the tallies repeat from run to run, so the count ranges
        // below can't fail by chance.
        RandomSource.InitState(7);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < draws; i++)
        {
            var name = intersection.GetRoad(previous)?.SceneObject.Name ?? "none";
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        return counts;
    }

    [Fact]
    public void ACarEnteringFromOneRoadGoesOnAlongTheOthersWithEqualChance()
    {
        var a = MakeRoad("A");
        var b = MakeRoad("B");
        var c = MakeRoad("C");
        intersection.ConnectingRoads.AddRange([a, b, c]);

        var counts = Draw(b, 2000);

        Assert.Equal(["A", "C"], counts.Keys.Order(StringComparer.Ordinal));
        Assert.InRange(counts["A"], 900, 1100);
        // Leaving out the arrival road must not alter the shared list, or later cars would lose
        // that road.
        Assert.Equal([a, b, c], intersection.ConnectingRoads);
    }

    [Fact]
    public void OnlyTheFirstListingOfTheRoadArrivedFromIsLeftOut()
    {
        var a = MakeRoad("A");
        var b = MakeRoad("B");
        intersection.ConnectingRoads.AddRange([b, a, b]);

        // Dropping one B leaves A and B, about 1000 draws each. Dropping neither would give B
        // about 1333, and dropping both would give it none.
        var counts = Draw(b, 2000);

        Assert.Equal(["A", "B"], counts.Keys.Order(StringComparer.Ordinal));
        Assert.InRange(counts["B"], 900, 1100);
    }

    public static TheoryData<string, string, string> Choices => new()
    {
        // listed roads, road arrived from ("-" for none), roads that can come back
        { "A", "A", "none" },
        { "", "A", "none" },
        { "A", "B", "A" },
        { "A B", "-", "A B" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void WithoutAnotherRoadThereIsNoChoice(string listed, string previous, string expected)
    {
        var roads = new Dictionary<string, Road>(StringComparer.Ordinal) { ["A"] = MakeRoad("A"), ["B"] = MakeRoad("B") };
        // Removing empty entries makes "" list no roads; otherwise the empty name would be looked
        // up and throw.
        intersection.ConnectingRoads.AddRange(listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => roads[n]));

        var counts = Draw(previous == "-" ? null : roads[previous], 200);

        Assert.Equal(expected, string.Join(" ", counts.Keys.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void TheDrawnIntersectionIsAGreenSquareAtItsPlace()
    {
        intersection.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 20f), Quaternion.Euler(0f, 45f, 0f));

        var shapes = DebugShapes.CaptureFrame();

        Assert.Equal([DebugShapeKind.Cube, DebugShapeKind.WireCube], shapes.Select(s => s.Kind));
        Assert.All(shapes, s =>
        {
            Assert.Equal(new Color(0f, 1f, 0f, 0.7f), s.Color);
            Assert.Equal(new Vector3(15f, 0.1f, 15f), s.Size);
            // The 45° turn leaves the centre where it is, so the position can be compared
            // directly.
            Assert.True((s.WorldFrom - new Vector3(10f, 0f, 20f)).Magnitude < 1e-4f);
        });
    }
}
