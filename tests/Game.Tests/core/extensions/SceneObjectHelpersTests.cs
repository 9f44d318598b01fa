/*
 * Checks the helpers that search, build, clear and alter a hierarchy of scene objects. Each test
 * builds a small tree by passing a parent to the constructor, calls one helper and compares the
 * objects by identity. The trees are shaped so that a different search order, or a helper reaching
 * too far or not far enough, gives another result.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Game.Tests.Core.Extensions;

public sealed class SceneObjectHelpersTests : HostTestBase
{
    [Fact]
    public void FindRecursiveSearchesDepthFirstInPreOrderAndMatchesItselfFirst()
    {
        var root = new SceneObject("Target");
        var a = new SceneObject("A", root.Transform);
        var grandchild = new SceneObject("X", a.Transform);
        // This child is nearer to the root than the grandchild but comes later in pre-order, so a
        // breadth-first search would return it instead.
        var laterChild = new SceneObject("X", root.Transform);

        Assert.Same(root.Transform, root.Transform.FindRecursive("Target"));
        Assert.Same(grandchild.Transform, root.Transform.FindRecursive("X"));
        Assert.Same(laterChild.Transform, laterChild.Transform.FindRecursive("X"));
        // Names are matched with regard to case.
        Assert.Null(root.Transform.FindRecursive("x"));
    }

    [Fact]
    public void DestroyChildrenDetachesAtOnceAndDestroysAtTheFrameEnd()
    {
        var parent = new SceneObject("Parent");
        var children = new[] { new SceneObject("C0", parent.Transform), new SceneObject("C1", parent.Transform), new SceneObject("C2", parent.Transform) };

        parent.Transform.DestroyChildren();

        Assert.Equal(0, parent.Transform.ChildCount);
        // Detached children still count as alive until the frame ends, so code may use them for
        // the rest of that frame; the parent itself is not destroyed.
        Assert.All(children, c => Assert.True(c.IsAlive()));
        Host.StepFrame();
        Assert.All(children, c => Assert.False(c.IsAlive()));
        Assert.True(parent.IsAlive());
    }

    [Fact]
    public void CreateChildReusesAnExistingChildOnlyWhenAskedTo()
    {
        var parent = new SceneObject("Parent");
        // The parent is moved and scaled so that a new child whose world placement was kept would
        // not show the neutral local values asserted below.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var existing = new SceneObject("Slot", parent.Transform);

        Assert.Same(existing, parent.CreateChild("Slot", skipIfAlreadyExists: true));
        Assert.Equal(1, parent.Transform.ChildCount);

        var made = parent.Transform.CreateChild("Slot", skipIfAlreadyExists: false);
        Assert.NotSame(existing.Transform, made);
        Assert.Same(parent.Transform, made.Parent);
        Assert.Equal(Vector3.Zero, made.LocalPosition);
        Assert.Equal(Quaternion.Identity, made.LocalRotation);
        Assert.Equal(Vector3.One, made.LocalScale);
        // Asking for reuse still creates the child when none has that name.
        Assert.Equal("Fresh", parent.CreateChild("Fresh", skipIfAlreadyExists: true).Name);
        // The three are the first slot, its namesake and the fresh one.
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Fact]
    public void GetComponentsInChildrenNonAllocAppendsFirstComponentOfEachObjectDepthFirstInactiveIncluded()
    {
        var root = new SceneObject("Root");
        var rootFirst = root.AddComponent<RecordingBehaviour>();
        // A second component on the same object, which the result must leave out.
        root.AddComponent<RecordingBehaviour>();
        var a = new SceneObject("A", root.Transform);
        var a1 = new SceneObject("A1", a.Transform);
        var a1Component = a1.AddComponent<RecordingBehaviour>();
        // An object without the component adds nothing to the list, not even a null.
        _ = new SceneObject("B", root.Transform);
        var c = new SceneObject("C", root.Transform);
        var cComponent = c.AddComponent<RecordingBehaviour>();
        c.SetActive(false);
        var marker = new SceneObject("Elsewhere").AddComponent<RecordingBehaviour>();
        // The list starts with an unrelated entry to show that results are appended and earlier
        // content is kept.
        var results = new List<RecordingBehaviour> { marker };

        root.GetComponentsInChildrenNonAlloc(results);

        Assert.Equal([marker, rootFirst, a1Component, cComponent], results);
    }

    [Fact]
    public void SetLayerRecursiveReachesEveryDescendantAndTheFlatFormOnlyTheObject()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var grandchild = new SceneObject("Grandchild", child.Transform);

        root.SetLayer(5, recursive: false);
        // New objects start on layer 0, so the zeros show that the flat form left the descendants
        // alone.
        Assert.Equal((5, 0, 0), (root.Layer, child.Layer, grandchild.Layer));

        root.SetLayer(7, recursive: true);
        Assert.Equal((7, 7, 7), (root.Layer, child.Layer, grandchild.Layer));
    }

    [Fact]
    public void TryAddComponentAddsOnlyWhenMissing()
    {
        var obj = new SceneObject("Obj");
        var first = obj.TryAddComponent<RecordingBehaviour>();

        Assert.Same(first, obj.TryAddComponent<RecordingBehaviour>());
        // Called on a component, the helper works on the object that owns it.
        Assert.Same(first, first.TryAddComponent<RecordingBehaviour>());
        Assert.Single(obj.GetComponents<RecordingBehaviour>());
        // A component of another type does not stand in the way of adding this one.
        Assert.NotNull(first.TryAddComponent<SpriteRenderer>());
    }

    [Fact]
    public void IsAssetTellsTemplatesFromSceneObjects()
    {
        var template = SceneObject.CreateTemplate("Template");
        // A child made under a template belongs to the template, while the child of the same name
        // under a live object does not; the parent decides, not the name.
        var templateChild = new SceneObject("Part", template.Transform);
        var live = new SceneObject("Live");

        Assert.True(template.IsAsset());
        Assert.True(templateChild.IsAsset());
        Assert.False(live.IsAsset());
        Assert.False(new SceneObject("Part", live.Transform).IsAsset());
    }

    [Fact]
    public void GetRootGivesTheTopMostAncestorAndNullForNull()
    {
        var root = new SceneObject("Root");
        var leaf = new SceneObject("Leaf", new SceneObject("Mid", root.Transform).Transform);

        Assert.Same(root.Transform, leaf.Transform.GetRoot());
        Assert.Same(root.Transform, root.Transform.GetRoot());
        // The cast lets the extension run on a null receiver, which yields null instead of
        // throwing.
        Assert.Null(((Transform?)null).GetRoot());
    }

    [Fact]
    public void SetAlphaKeepsTheSpriteColour()
    {
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // Each channel has its own value, so a swapped or overwritten one would be noticed.
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        sprite.SetAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
    }
}
