/*
 * Checks how ObjectFinder picks a scene object by name and tag, and how DynamicTarget resolves to
 * an object directly or through a finder. BuildWorld creates real scene objects in the order of
 * the World table, so an expected index stands for one exact object. Placeholder makes an inactive
 * object that carries a configured finder, and To wraps an object in a target. The last test plays
 * a whole cutscene through the base class fixture and reads the call log, which shows that a
 * finder's cached result does not outlive one play.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;

namespace Game.Tests.Gameplay.Cinematics;

public sealed class ObjectFinderTests : CinematicsTestBase
{
    // Index: name, tag, active. The finder sits on an inactive placeholder, so it never finds itself.
    private static readonly (string Name, string Tag, bool Active)[] World =
    [
        ("Car", Tags.Untagged, true),
        ("Car", "Enemy", true),
        ("Truck", "Enemy", true),
        ("Van", "Police", true),
        ("Car", Tags.Player, false),
    ];

    /// <summary>
    /// With both filters on, only two candidates are tried: the first active object of the name,
    /// then the first active one with the tag, and the candidate must pass the other filter as
    /// well. "Truck" with "Police" therefore gives -1, because the first Truck (2) is an Enemy and
    /// the first Police (3) is a Van. "Truck" with "Enemy" gives 2, although the first Enemy is the
    /// Car at 1.
    /// </summary>
    [Theory]
    [InlineData("the name alone: the first active object of that name", true, "Car", false, "", 0)]
    [InlineData("the tag alone: the first active object with that tag", false, "", true, "Enemy", 1)]
    [InlineData("both, the first of the name lacks the tag but the first with the tag has the name", true, "Car", true, "Enemy", 1)]
    [InlineData("both, the first of the name has the tag", true, "Truck", true, "Enemy", 2)]
    [InlineData("both, neither first object passes", true, "Truck", true, "Police", -1)]
    [InlineData("no filter finds nothing", false, "Car", false, "Enemy", -1)]
    [InlineData("an inactive object is not found", false, "", true, Tags.Player, -1)]
    [InlineData("a name nobody has", true, "Bus", false, "", -1)]
    public void AFinderFindsTheFirstCandidateThatPassesItsFilters(string rule, bool useName, string name, bool useTag, string tag, int expected)
    {
        // The world has to exist before the finder looks, and the order of creation is what
        // "first" means in the rows above.
        var objects = BuildWorld();
        var finder = Placeholder(useName, name, useTag, tag);

        var found = finder.FindTarget();

        // References are compared because several objects share the name "Car"; the message gives
        // the index actually found, so a wrong pick can be told from no pick.
        Assert.True(ReferenceEquals(expected < 0 ? null : objects[expected], found), $"{rule}: found {found?.Name ?? "none"} ({(found is null ? -1 : Array.IndexOf(objects, found))})");
    }

    [Fact]
    public void AFinderKeepsWhatItFoundUntilTheCacheIsClearedOrTheObjectIsDestroyed()
    {
        // Both finders start on objects[0], so each later difference between them comes from
        // CacheResults alone.
        var objects = BuildWorld();
        var cached = Placeholder(true, "Car", false, string.Empty);
        var uncached = Placeholder(true, "Car", false, string.Empty);
        uncached.CacheResults = false;
        Assert.Same(objects[0], cached.FindTarget());
        Assert.Same(objects[0], uncached.FindTarget());

        // After the rename the cached finder still returns objects[0], while the uncached one
        // searches again and gets the next active Car, objects[1].
        objects[0].Name = "Wreck";
        Assert.Same(objects[0], cached.FindTarget());
        Assert.Same(objects[1], uncached.FindTarget());

        // The name is given back first, so the destruction is the only reason left for the cached
        // finder to move on to objects[1].
        objects[0].Name = "Car";
        cached.FindTarget();
        EngineObject.DestroyImmediate(objects[0]);
        Assert.Same(objects[1], cached.FindTarget());

        // No active Car remains: 0 is destroyed, 1 is renamed, and the Car at 4 is inactive. The
        // search after ClearCache must therefore return null rather than the remembered object.
        objects[1].Name = "Wreck";
        cached.ClearCache();
        Assert.Null(cached.FindTarget());
    }

    /// <summary>
    /// The text of each row is also the key of the switch in the test below, so a new row needs an
    /// arm with exactly the same wording.
    /// </summary>
    public static TheoryData<string, bool> Comparisons => new()
    {
        { "two absent targets", true },
        { "an absent target and one without an object", true },
        { "an object and a placeholder that finds it", true },
        { "two different objects", false },
        { "a destroyed object and an absent target", true },
        { "a placeholder that finds nothing and an absent target", true },
        { "an object and an absent target", false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void TargetsCompareByWhatTheyResolveTo(string rule, bool equal)
    {
        var car = Make("Car");
        var truck = Make("Truck");
        var gone = Make("Gone");
        // Destroyed before it is wrapped, so the target made from it holds a reference to a dead
        // object, which must compare equal to null.
        EngineObject.DestroyImmediate(gone);
        var finder = Placeholder(true, "Car", false, string.Empty);
        var nothing = Placeholder(true, "Bus", false, string.Empty);
        (DynamicTarget? left, DynamicTarget? right) = rule switch
        {
            "two absent targets" => (null, null),
            "an absent target and one without an object" => (null, new DynamicTarget()),
            "an object and a placeholder that finds it" => (To(car), To(finder.SceneObject)),
            "two different objects" => (To(car), To(truck)),
            "a destroyed object and an absent target" => (To(gone), null),
            "a placeholder that finds nothing and an absent target" => (To(nothing.SceneObject), (DynamicTarget?)null),
            "an object and an absent target" => (To(car), null),
            _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, "no such row"),
        };

        // Both operators and both operand orders are checked, since a null on the left takes
        // another path through an overloaded operator than a null on the right.
        Assert.True((left == right) == equal, rule);
        Assert.True((left != right) != equal, rule);
        Assert.True((right == left) == equal, rule);
    }

    [Fact]
    public void ATargetIsItsObjectOrWhatItsFinderFinds()
    {
        var car = Make("Car");
        var camera = car.AddComponent<Platform.Rendering.Camera>();
        var direct = To(car);
        var placeholder = To(Placeholder(true, "Car", false, string.Empty).SceneObject);

        // The camera sits on the car and not on the placeholder, so the second assertion passes
        // only if the transform and the component are also looked up on the found object.
        Assert.Equal((car, car.Transform, camera), (direct.SceneObject, direct.Transform, direct.GetComponent<Platform.Rendering.Camera>()));
        Assert.Equal((car, car.Transform, camera), (placeholder.GetSceneObject(), placeholder.Transform, placeholder.GetComponent<Platform.Rendering.Camera>()));
        // Equals is stricter than the == operator: these two targets resolve to the same car, yet
        // Equals tells them apart.
        Assert.False(direct.Equals(placeholder));
        Assert.True(direct.Equals(direct));
    }

    [Fact]
    public void EveryPlayFindsItsObjectsAnew()
    {
        var fixture = NewCutscene();
        var first = Make("Spawned");
        Receiver(first, "first");
        // Caching is left on here, so the second play can reach the new object only if playing
        // again drops what the finder remembered.
        var placeholder = new SceneObject("SpawnedPlaceholder", fixture.Root.Transform);
        placeholder.SetActive(false);
        placeholder.AddComponent<ObjectFinder>().Name = "Spawned";
        var step = fixture.AddStep("One");
        fixture.AddAction<FunctionAction>(step, "Open", a =>
        {
            a.Target.Target = placeholder;
            a.FunctionName = "OpenDoor";
        });
        var cutscene = fixture.Create();
        cutscene.Play();

        // The first object still lives under another name; a new one now has the name.
        first.Name = "Old";
        // Only one object answers to "Spawned" now. A stale cache would call the first receiver
        // again, because that object is still alive.
        Receiver(Make("Spawned"), "second");
        cutscene.Play();

        // Completion is logged before the start because the only action finishes inside Play
        // itself; no frame is stepped in between.
        Assert.Equal(["first: OpenDoor()", "completed Cutscene", "started Cutscene", "second: OpenDoor()", "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    private void Receiver(SceneObject target, string label)
    {
        var receiver = target.AddComponent<MessageReceiver>();
        receiver.Calls = Calls;
        receiver.Label = label;
    }

    private static SceneObject[] BuildWorld()
    {
        var objects = new SceneObject[World.Length];
        for (var i = 0; i < World.Length; i++)
        {
            objects[i] = Make(World[i].Name);
            objects[i].Tag = World[i].Tag;
            objects[i].SetActive(World[i].Active);
        }

        return objects;
    }

    /// <summary>
    /// The name and tag are set even when their filter is off, which lets a row prove that an
    /// unused value is ignored.
    /// </summary>
    private static ObjectFinder Placeholder(bool useName, string name, bool useTag, string tag)
    {
        var placeholder = Make("Placeholder");
        placeholder.SetActive(false);
        var finder = placeholder.AddComponent<ObjectFinder>();
        finder.UseNameFilter = useName;
        finder.Name = name;
        finder.UseTagFilter = useTag;
        finder.Tag = tag;
        return finder;
    }

    private static DynamicTarget To(SceneObject target) => new() { Target = target };
}
