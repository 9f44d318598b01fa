/*
 * Checks how UI rectangles derive their size and position from their parent's rectangle, and how
 * that layout survives resizing, reparenting, copying and the swap of a plain transform for a UI
 * one. The tests build small hierarchies in code, often under the 400 x 300 parent from
 * MakeParent, and compare the computed values with numbers worked out by hand. No test steps a
 * frame: results are read straight after the setters, so layout must be up to date once a setter
 * returns. Changing MakeParent's size or pivot invalidates the expected numbers of the tests that
 * use it.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class RectTransformTests : HostTestBase
{
    // A parent of 400 x 300 with its pivot at the centre: its rectangle runs from (-200, -150) to (200, 150).
    private static RectTransform MakeParent()
    {
        // With no parent rectangle the anchors span nothing, so SizeDelta is the whole size; pivot
        // and anchors keep their defaults, and the expected values rest on that pivot being the
        // centre.
        var parent = RectTransform.Create("Parent");
        parent.SizeDelta = new Vector2(400, 300);
        return parent;
    }

    /// <summary>
    /// A child's size is the span of its anchors in the parent plus SizeDelta, and its local
    /// position is the pivot's point within that span plus the anchored position. In the
    /// split-anchor row the anchors span x -100..100 and y -150..150, so the size is (200 + 0) x
    /// (300 - 100); pivot (1, 0) picks the point (100, -150), and adding (5, 50) gives (105, -100).
    /// The local rectangle is measured from the pivot, hence its start at x -200.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchor min, anchor max, pivot, size delta, anchored position => local rect, local position
        { "centred point anchors", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new Rect(-50, -25, 100, 50), new(0, 0) },
        { "lower-left corner", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new Rect(0, 0, 100, 50), new(-190, -130) },
        { "stretched with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -10), new(0, 0), new Rect(-190, -145, 380, 290), new(0, 0) },
        { "split anchors, pivot lower right", new(0.25f, 0), new(0.75f, 1), new(1, 0), new(0, -100), new(5, 50), new Rect(-200, 0, 200, 200), new(105, -100) },
        { "upper-right corner", new(1, 1), new(1, 1), new(1, 1), new(50, 50), new(-10, -10), new Rect(-50, -50, 50, 50), new(190, 140) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AChildIsLaidOutFromItsParentsRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Rect expectedRect, Vector2 expectedLocal)
    {
        var child = RectTransform.Create(name, MakeParent());
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        Assert.True(child.Rect.ApproximatelyEquals(expectedRect, 1e-4f), $"{name}: rect {child.Rect}");
        Assert.True(new Vector2(child.LocalPosition.X, child.LocalPosition.Y).ApproximatelyEquals(expectedLocal, 1e-4f), $"{name}: local {child.LocalPosition}");
    }

    [Fact]
    public void OffsetsMoveTheCornersAndWorldCornersFollowTheWholeChain()
    {
        var parent = MakeParent();
        // The parent's offset and scale affect world corners alone; the child's Rect and offsets
        // stay in unscaled local units, so 360 x 240 holds despite the factor of 2.
        parent.LocalPosition = new Vector3(1000, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = RectTransform.Create("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // SizeDelta is OffsetMax - OffsetMin: (-30 - 10, -40 - 20) = (-40, -60), which makes the
        // size 400 - 40 by 300 - 60. Reading both offsets back shows that setting the second
        // corner left the first where it was.
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector2(360, 240), child.Rect.Size);

        var grandchild = RectTransform.Create("Grandchild", child);
        grandchild.AnchorMin = grandchild.AnchorMax = new Vector2(1, 0);
        grandchild.Pivot = new Vector2(1, 0);
        grandchild.SizeDelta = new Vector2(20, 10);
        Span<Vector3> corners = stackalloc Vector3[4];
        // Fills the caller's buffer of four; index 0 is the lower-left corner and index 2 the
        // upper-right one, so checking these two pins the whole rectangle, x 150..170 and y
        // -130..-120 in the parent's space.
        grandchild.GetWorldCorners(corners);

        // The child spans parent x -190..170 and y -130..110; the grandchild sits in its lower-right corner.
        // World = (1000, 500) + 2 * parent-local.
        Assert.True(corners[0].ApproximatelyEquals(new Vector3(1000 + (2 * 150), 500 + (2 * -130), 0), 1e-3f), corners[0].ToString());
        Assert.True(corners[2].ApproximatelyEquals(new Vector3(1000 + (2 * 170), 500 + (2 * -120), 0), 1e-3f), corners[2].ToString());
        Assert.True(grandchild.WorldCenter.ApproximatelyEquals(new Vector3(1000 + (2 * 160), 500 + (2 * -125), 0), 1e-3f));
    }

    [Fact]
    public void ResizingAParentLaysItsChildrenOutAtOnceAndTellsOnlyThoseThatChangedSize()
    {
        var log = new CallLog();
        var parent = MakeParent();
        var stretched = RectTransform.Create("Stretched", parent);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = Vector2.Zero;
        var corner = RectTransform.Create("Corner", parent);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        var inner = RectTransform.Create("Inner", stretched);
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = new Vector2(0.5f, 1);
        inner.SizeDelta = Vector2.Zero;
        // Recorders are attached after the layout is set up, so the log does not hold the sizes
        // set during construction. Sharing one log between the four objects is what makes the
        // order of their notifications visible.
        foreach (var rect in new[] { parent, stretched, corner, inner })
        {
            rect.SceneObject.AddComponent<RectResizeRecorder>().Log = log;
        }

        // The width grows from 400 to 600: Stretched follows in full, Inner takes half of it, 300,
        // and Corner keeps its 10 x 10 and merely moves to the new upper-right corner at (300,
        // 150), so it reports nothing.
        parent.SizeDelta = new Vector2(600, 300);

        // Children are laid out (and told) before their parent, so the parent's handler sees them in place.
        Assert.Equal(["Inner.Resized", "Stretched.Resized", "Parent.Resized"], log.Calls);
        Assert.Equal(new Vector2(600, 300), stretched.Rect.Size);
        Assert.Equal(new Vector2(300, 300), inner.Rect.Size);
        Assert.Equal(new Vector3(300, 150, 0), corner.LocalPosition);

        log.Clear();
        // Moving without resizing must stay silent, for the parent and for the children carried
        // along with it.
        parent.AnchoredPosition = new Vector2(50, 50);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void SettingTheLocalPositionMovesTheAnchoredPosition()
    {
        var child = RectTransform.Create("Child", MakeParent());
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        // The anchors sit at the parent's lower-left corner, (-200, -150), so the anchored
        // position becomes (-100 + 200, -50 + 150) = (100, 100); z has no anchor and passes
        // through as 3.
        child.LocalPosition = new Vector3(-100, -50, 3);
        Assert.Equal(new Vector2(100, 100), child.AnchoredPosition);
        Assert.Equal(new Vector3(100, 100, 3), child.AnchoredPosition3D);
    }

    /// <summary>
    /// The null row covers an unspecified choice, which has to give the same result as false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [InlineData(null)]
    public void ReparentingKeepsTheLocalLayoutOrTheWorldPlacement(bool? worldPositionStays)
    {
        var small = MakeParent();
        var large = RectTransform.Create("Large");
        large.SizeDelta = new Vector2(800, 600);
        large.LocalPosition = new Vector3(1000, 0, 0);
        var child = RectTransform.Create("Child", small);
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(40, 30);
        child.AnchoredPosition = new Vector2(-10, -10);
        var worldBefore = child.Position;

        child.SetParent(large, worldPositionStays);

        // Unless told otherwise a UI rectangle keeps its local layout.
        Assert.Equal((Vector2.One, Vector2.One, new Vector2(40, 30)), (child.AnchorMin, child.AnchorMax, child.SizeDelta));
        if (worldPositionStays == true)
        {
            Assert.True(child.Position.ApproximatelyEquals(worldBefore, 1e-3f));
            // The child's pivot was at world (190, 140) and the new parent's upper-right corner is
            // at (1000 + 400, 300), so staying put takes an anchored position of (190 - 1400, 140
            // - 300).
            Assert.Equal(new Vector2(-1210, -160), child.AnchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
            Assert.True(child.Position.ApproximatelyEquals(new Vector3(1000 + 390, 290, 0), 1e-3f), child.Position.ToString());
        }
    }

    [Fact]
    public void AUiComponentReplacesAPlainTransformKeepingPoseParentAndChildren()
    {
        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Widget", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(5, 6, 7);
        var child = new SceneObject("Child", obj.Transform);
        // Kept from before the swap: adding the Image replaces the object's transform, so a
        // reference held across AddComponent goes stale, as the IsAlive check below confirms.
        var plain = obj.Transform;

        var image = obj.AddComponent<Image>();

        var rect = Assert.IsType<RectTransform>(obj.Transform);
        Assert.Same(rect, image.RectTransform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 7), rect.LocalPosition);
        Assert.False(plain.IsAlive());
        // Asking for a rect transform again returns the existing one instead of replacing it a
        // second time, so references to it stay valid.
        Assert.Same(rect, obj.AddComponent<RectTransform>());
    }

    [Fact]
    public void ACopyKeepsItsLayoutAndIsLaidOutInItsNewParent()
    {
        var template = SceneObject.CreateTemplate("Menu");
        var panel = template.AddComponent<RectTransform>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = new Vector2(-20, -20);
        var title = RectTransform.Create("Title", panel);
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = Vector2.One;
        title.Pivot = new Vector2(0.5f, 1);
        title.SizeDelta = new Vector2(0, 40);
        // Switched off before copying, so the copy's layout has to be computed although it starts
        // inactive.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, MakeParent());

        var copiedPanel = (RectTransform)copy.Transform;
        var copiedTitle = (RectTransform)copiedPanel.GetChild(0);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -20)), (copiedPanel.AnchorMin, copiedPanel.AnchorMax, copiedPanel.SizeDelta));
        // The size is 400 - 20 by 300 - 20. The title stretches across that width with a fixed
        // height of 40, and its top pivot lies on the panel's top edge, 280 / 2 = 140 above the
        // centre.
        Assert.Equal(new Vector2(380, 280), copiedPanel.Rect.Size);
        Assert.Equal(new Vector2(380, 40), copiedTitle.Rect.Size);
        Assert.Equal(new Vector3(0, 140, 0), copiedTitle.LocalPosition);
        Assert.False(copy.ActiveSelf);
    }
}
