/*
 * Tests TransformCollection, which presents the children of a transform as a collection. The
 * constructor builds a parent with three children, P0 to P2, whose behaviours write to one shared
 * log, so the order of their teardown can be read. The collection is a live view: adding sets the
 * parent of an item, and removing or clearing destroys scene objects. Destruction takes effect
 * only when a frame is stepped, so those tests step the host before they check what is left.
 */
using System.Collections;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class TransformCollectionTests : HostTestBase
{
    private readonly CallLog log = new();
    private readonly Transform path;
    private readonly Transform[] points;

    public TransformCollectionTests()
    {
        path = new SceneObject("Path").Transform;
        points = new Transform[3];
        for (var i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("P" + i, path);
            point.AddComponent<RecordingBehaviour>().Log = log;
            points[i] = point.Transform;
        }
    }

    [Fact]
    public void ViewsTheChildrenInSiblingOrder()
    {
        var collection = new TransformCollection(path);

        Assert.Equal(3, collection.Count);
        Assert.False(collection.IsReadOnly);
        Assert.Same(points[1], collection[1]);
        Assert.Equal(points, collection.ToArray());

        var untyped = new List<object>();
        // The cast selects the non-generic enumerator, which is a separate member from the one
        // ToArray uses.
        foreach (var item in (IEnumerable)collection)
        {
            untyped.Add(item);
        }

        Assert.Equal(points, untyped);
        // ICollection.Contains is the member under test, not a collection assertion.
        var hasChild = collection.Contains(points[2]);
        var hasParent = collection.Contains(path);
        Assert.True(hasChild);
        Assert.False(hasParent);

        var copy = new Transform[5];
        // Offset 1 in an array of five leaves a null at both ends, which shows that exactly the
        // three children were written.
        collection.CopyTo(copy, 1);
        Assert.Equal(new Transform?[] { null, points[0], points[1], points[2], null }, copy);
    }

    [Fact]
    public void EnumeratorResetsAndFollowsChildrenAddedMeanwhile()
    {
        var collection = new TransformCollection(path);
        var enumerator = collection.GetEnumerator();

        Assert.True(enumerator.MoveNext());
        Assert.Same(points[0], enumerator.Current);
        enumerator.Reset();
        Assert.True(enumerator.MoveNext());
        Assert.Same(points[0], enumerator.Current);

        // Added while the enumerator stands on P0. Unlike a List enumerator, which throws after a
        // change, this one goes on and reaches the new child.
        collection.Add(new SceneObject("Late").Transform);
        var names = new List<string>();
        while (enumerator.MoveNext())
        {
            names.Add(enumerator.Current.Name);
        }

        Assert.Equal(["P1", "P2", "Late"], names);
    }

    [Fact]
    public void AddMakesTheItemTheLastChildKeepingItsWorldPlace()
    {
        // With the parent at x = 10 a kept world position of (1, 2, 3) means a local one of (-9,
        // 2, 3). With the parent at the origin the two would be equal and the test would prove
        // nothing.
        path.Position = new Vector3(10f, 0f, 0f);
        var item = new SceneObject("Extra").Transform;
        item.Position = new Vector3(1f, 2f, 3f);
        var collection = new TransformCollection(path);

        collection.Add(item);

        Assert.Equal(4, collection.Count);
        Assert.Same(item, collection[3]);
        Assert.True(new Vector3(1f, 2f, 3f).ApproximatelyEquals(item.Position, 1e-4f));
    }

    [Fact]
    public void ClearDestroysEveryChildLastFirstAtTheEndOfTheFrame()
    {
        var collection = new TransformCollection(path);

        collection.Clear();
        // The children are only marked for destruction, so code that clears and refills within one
        // frame still sees the old ones in the count.
        Assert.Equal(3, collection.Count);
        Host.StepFrame();

        Assert.Empty(collection);
        Assert.All(points, p => Assert.False(p.SceneObject.IsAlive()));
        // The last child goes first, so the log reads P2, P1, P0. The filter leaves out the other
        // calls that the behaviours record.
        Assert.Equal(["P2.OnTeardown(alive)", "P1.OnTeardown(alive)", "P0.OnTeardown(alive)"], log.Where("P").Where(c => c.Contains("Teardown", StringComparison.Ordinal)));
        Assert.True(path.SceneObject.IsAlive());
    }

    [Fact]
    public void RemoveDestroysEvenAnObjectThatIsNoChild()
    {
        var stranger = new SceneObject("Stranger");
        var collection = new TransformCollection(path);

        // Remove does not check the parent: it returns true for a foreign object and destroys it.
        // A caller must not use it to ask whether an item was a child.
        Assert.True(collection.Remove(stranger.Transform));
        Assert.True(collection.Remove(points[0]));
        // Null is the one case here that gives false, and it does not throw.
        Assert.False(collection.Remove(null!));
        Host.StepFrame();

        Assert.False(stranger.IsAlive());
        Assert.False(points[0].SceneObject.IsAlive());
        // Only P0 left the collection; the stranger was not counted before either.
        Assert.Equal(2, collection.Count);
    }
}
