/*
 * Checks how a GUI element measures, lays out and draws itself, and how it takes touches. Bounds
 * are cached behind a dirty flag: moving an element or updating a child's bounds sets it, and the
 * next read measures again and clears it. Layout (anchor, row, viewport position) runs in Refresh,
 * which happens before an element's first frame and on demand, so tests set the layout options
 * first and then step a frame. The constructor boots the fixture, and the recording elements write
 * their method calls to the shared call list.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

/// <summary>World-space elements under the "Gui" root at (1000, 1000, 1000); positions below are local to it unless said otherwise.</summary>
public sealed class GuiComponentTests : GuiTestBase
{
    /// <summary>
    /// The world position of an element placed at local (0, 0, 5), since the root lies at (1000,
    /// 1000, 1000).
    /// </summary>
    private static readonly Vector3 Origin = new(1000, 1000, 1005);

    public GuiComponentTests() => Boot();

    [Fact]
    public void BoundsCoverTheOwnSpriteOrTextAndTheActiveChildrenThatHaveASizeWithoutAnyDepth()
    {
        var lone = AddElement("Lone", new Vector3(0, 0, 5), box: Vector3.Zero);
        // With neither content nor children the bounds shrink to a point at the element, not at
        // the world's origin.
        AssertBounds(lone, Origin, Origin);

        // Without a sprite of its own, the element's position stays inside what its children cover.
        var holder = AddElement("Holder", new Vector3(0, 0, 5), box: Vector3.Zero);
        AddSprite("Right", holder.Transform, new Vector3(3, 2, 1), 1, 1);
        AddSprite("Hidden", holder.Transform, new Vector3(-9, 0, 0), 1, 1).SetActive(false);
        // It has nothing to measure, so its position must not count; otherwise the left edge would
        // move to -4, and the hidden sprite would pull it to -9.5.
        _ = new SceneObject("Empty", holder.Transform) { Transform = { LocalPosition = new Vector3(-4, -4, 0) } };
        var text = new SceneObject("Label", holder.Transform);
        text.Transform.LocalPosition = new Vector3(0, -1, 0);
        text.AddComponent<TextMesh>().Text = "ABCD";
        // The 1 × 1 sprite at (3, 2) gives the right edge 3.5 and the top 2.5, the label gives the
        // bottom at -2, and the sprite's z of 1 leaves no trace.
        AssertBounds(holder, Origin + new Vector3(0, -2, 0), Origin + new Vector3(3.5f, 2.5f, 0));

        // A sprite on the element itself is where it starts from.
        var own = AddElement("Own", new Vector3(0, 0, 5), box: Vector3.Zero);
        // 400 × 200 pixels at 100 pixels a unit make 4 × 2 units, so the edges lie 2 and 1 from
        // the centre.
        own.SceneObject.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, 400, 200));
        AssertBounds(own, Origin + new Vector3(-2, -1, 0), Origin + new Vector3(2, 1, 0));

        // A fixed size keeps its authored depth; measured by a parent it has none.
        var fixedSize = AddElement("Fixed", new Vector3(2, 0, 1), holder.Transform, box: Vector3.Zero);
        fixedSize.CustomSize = true;
        fixedSize.Size = new Vector3(6, 1, 3);
        Assert.Equal(new Vector3(6, 1, 3), fixedSize.Bounds.Size);
        Assert.Equal(new Vector3(6, 1, 0), holder.GetBounds(fixedSize.SceneObject).Size);
        // The fixed child is 6 wide around x = 2 and so widens the holder to -1 and 5. Its height
        // of 1 lies within what the sprite and label already cover.
        AssertBounds(holder, Origin + new Vector3(-1, -2, 0), Origin + new Vector3(5, 2.5f, 0));
    }

    [Fact]
    public void MovingAnElementOrChangingAChildMakesTheNextReadMeasureAgain()
    {
        var parent = AddElement("Parent", new Vector3(0, 0, 5), box: Vector3.Zero);
        var child = AddElement("Child", new Vector3(1, 0, 0), parent.Transform, box: Vector3.Zero);
        child.CustomSize = true;
        child.Size = new Vector3(2, 2, 0);
        Host.StepFrame();

        // The child laid itself out after its parent in the first frame, which left the parent dirty.
        Assert.True(parent.IsDirty);
        // The child is 2 × 2 around x = 1, which gives 0 to 2 across and -1 to 1 up. The read
        // inside AssertBounds is what clears the flag checked next.
        AssertBounds(parent, Origin + new Vector3(0, -1, 0), Origin + new Vector3(2, 1, 0));
        Assert.False(parent.IsDirty);
        Assert.False(child.IsDirty);

        parent.Transform.Position += new Vector3(0, 3, 0);
        Assert.True(parent.IsDirty);
        AssertBounds(parent, Origin + new Vector3(0, 2, 0), Origin + new Vector3(2, 4, 0));
        Assert.False(parent.IsDirty);

        // Setting the size alone does not tell the parent; its cached bounds stay in use until the
        // child's UpdateBounds marks it dirty.
        child.Size = new Vector3(4, 2, 0);
        Assert.False(parent.IsDirty);
        child.UpdateBounds();
        Assert.True(parent.IsDirty);
        // Now 4 wide around x = 1, so -1 to 3, with the height still raised by the earlier move of
        // 3.
        AssertBounds(parent, Origin + new Vector3(-1, 2, 0), Origin + new Vector3(3, 4, 0));

        // Setting the bounds stores them as they are.
        var set = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        parent.Bounds = set;
        Assert.Equal(set, parent.Bounds);
    }

    /// <summary>
    /// Anchor x runs from the left edge and y from the top edge downwards. The shift is width ×
    /// (0.5 - x) and height × (y - 0.5): for (0, 1) that is 2 × 0.5 = 1 and 1 × 0.5 = 0.5.
    /// </summary>
    public static TheoryData<float, float, Vector3> Anchors => new()
    {
        // A 2 × 1 sprite centred on the element: its top-left corner, centre or bottom-right corner moves onto it.
        { 0f, 0f, new Vector3(1f, -0.5f, 0f) },
        { 0.5f, 0.5f, Vector3.Zero },
        { 1f, 1f, new Vector3(-1f, 0.5f, 0f) },
        { 0f, 1f, new Vector3(1f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnAnchorShiftsTheChildrenSoItsPointOfTheBoundsSitsAtTheElement(float x, float y, Vector3 expectedShift)
    {
        var element = AddElement("Anchored", new Vector3(0, 0, 5), box: Vector3.Zero);
        element.CustomAnchor = true;
        element.AnchorPosition = new Vector2(x, y);
        var sprite = AddSprite("Sprite", element.Transform, Vector3.Zero, 2, 1);
        Host.StepFrame();

        // The element itself must stay where it was put; the children do the moving.
        Assert.Equal(Origin, element.Transform.Position);
        Assert.True(sprite.Transform.Position.ApproximatelyEquals(Origin + expectedShift), sprite.Transform.Position.ToString());
        var b = element.Bounds;
        // World y grows upwards while the anchor's y grows downwards, hence the subtraction from
        // the top edge.
        var anchorPoint = new Vector3(b.Min.X + (b.Size.X * x), b.Max.Y - (b.Size.Y * y), Origin.Z);
        Assert.True(anchorPoint.ApproximatelyEquals(Origin), anchorPoint.ToString());

        // Laid out again, it stays.
        element.Refresh();
        Assert.True(sprite.Transform.Position.ApproximatelyEquals(Origin + expectedShift), sprite.Transform.Position.ToString());
    }

    [Fact]
    public void TheRowLayoutStepsOverInactiveChildrenAndLeavesALoneChildAlone()
    {
        var row = AddElement("Row", new Vector3(0, 0, 5), box: Vector3.Zero);
        row.AlignChildren = true;
        row.ChildrenSpacing = new Vector3(1.5f, -0.5f, 0);
        var first = AddElement("First", new Vector3(7, 7, 0), row.Transform, box: Vector3.Zero);
        var hidden = AddSprite("Hidden", row.Transform, new Vector3(9, 9, 0), 1, 1);
        hidden.SetActive(false);
        // Five units wide on purpose: the row steps by the spacing alone, so this width must not
        // push the next child further out.
        var third = AddSprite("Third", row.Transform, new Vector3(9, 9, 0), 5, 1);
        var fourth = AddSprite("Fourth", row.Transform, new Vector3(9, 9, 0), 1, 1);
        Host.StepFrame();

        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(new Vector3(9, 9, 0), hidden.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, -0.5f, 0), third.Transform.LocalPosition);
        // Third active child, so two steps of (1.5, -0.5); counting the hidden one would give
        // three.
        Assert.Equal(new Vector3(3f, -1f, 0), fourth.Transform.LocalPosition);
        // The row moved this element from (7, 7) to zero, and a move sets the dirty flag, yet the
        // frame has to end with it clear.
        Assert.False(first.IsDirty);

        var single = AddElement("Single", new Vector3(0, 0, 5), box: Vector3.Zero);
        single.AlignChildren = true;
        var only = AddSprite("Only", single.Transform, new Vector3(4, 4, 0), 1, 1);
        Host.StepFrame();
        Assert.Equal(new Vector3(4, 4, 0), only.Transform.LocalPosition);
    }

    [Fact]
    public void AnElementSitsAtItsViewportPositionOfTheGuiCameraAndStaysPutWithAWarningWithoutOne()
    {
        var element = AddElement("Corner", new Vector3(0, 0, 7), box: Vector3.Zero);
        element.UseScreenPosition = true;
        // Viewport coordinates with y = 1 at the top. The z of 1 has no effect, as the element
        // keeps its world depth of 1007.
        element.ScreenPosition = new Vector3(0f, 1f, 1f);
        Host.StepFrame();

        // The top-left corner of a 1920 × 1080 view 10 units high, at the element's own depth.
        Assert.True(element.Transform.Position.ApproximatelyEquals(new Vector3(1000f - (5f * 1920f / 1080f), 1005f, 1007f), 1e-3f), element.Transform.Position.ToString());

        // Destroyed at once rather than at the end of the frame, so that the refresh below already
        // finds no camera.
        EngineObject.DestroyImmediate(Gui.GuiCamera);
        // Moved off the corner first; otherwise an unchanged position could not be told from one
        // computed anew.
        element.Transform.Position = Origin;
        element.Refresh();

        Assert.Equal(Origin, element.Transform.Position);
        Assert.Equal(["Hud component camera not set for \"Corner\"."], Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void TheLayoutRunsBeforeTheFirstFrameAndEveryFrameOnlyWithLiveRefresh()
    {
        var still = AddElement("Still", new Vector3(0, 0, 5), box: Vector3.Zero);
        var live = AddElement("Live", new Vector3(0, 0, 5), box: Vector3.Zero);
        live.LiveRefreshEnabled = true;
        // Creation runs the awake step at once, but no layout happens until a frame is stepped.
        Assert.Equal(["Still.AwakeComponent", "Live.AwakeComponent"], Calls.Calls);

        Host.StepFrames(3);
        Assert.Equal(["Still.AwakeComponent", "Still.Refresh", "Still.StartComponent"], Calls.Where("Still."));
        // One refresh before the start step and then one in each of the three frames, four in all.
        Assert.Equal(["Live.AwakeComponent", "Live.Refresh", "Live.StartComponent", "Live.Refresh", "Live.Refresh", "Live.Refresh"], Calls.Where("Live."));

        still.ToggleLiveUpdate();
        Host.StepFrame();
        still.ToggleLiveUpdate();
        Host.StepFrame();
        // The refresh before the first frame plus one from the frame with live refresh on; the
        // frame after switching it off adds none.
        Assert.Equal(2, Calls.Where("Still.Refresh").Length);
        Assert.Equal(["Live refresh enabled for \"Still\".", "Live refresh disabled for \"Still\"."], Host.Log.Messages().Where(m => m.StartsWith("Live refresh", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnElementAskedForItsBoundsBeforeItsCreationInitialisesOnce()
    {
        var parent = AddElement("Parent", new Vector3(0, 0, 5), box: Vector3.Zero);
        var waiting = new SceneObject("Waiting", parent.Transform);
        // Inactive before the component is added, so that its own creation step has not run when
        // the parent measures it.
        waiting.SetActive(false);
        var element = waiting.AddComponent<RecordingElement>();

        // Called for its side effect: measuring a child element initialises it first. The result
        // does not matter here.
        parent.GetBounds(waiting);
        Assert.True(element.Initialized);
        waiting.SetActive(true);

        // Activation must notice that the element is initialised already; a second awake would
        // show up as a second entry.
        Assert.Single(Calls.Where("Waiting.AwakeComponent"));
        Assert.Same(parent, element.Parent);
    }

    [Fact]
    public void ADisabledElementIsHeldAndClicksButCallsNoHandler()
    {
        var element = AddElement("Off", new Vector3(0, 0, 5));
        Host.StepFrame();
        element.Enabled = false;

        Host.Input.TouchDown(0, ScreenPointOf(element));
        Host.StepFrame();
        Assert.True(element.IsDown);
        Host.Input.TouchUp(0);
        Host.StepFrame();

        Assert.False(element.IsDown);
        // The element's own methods still run, with the release before the click. The filter drops
        // the awake, refresh and start entries logged under the same name.
        Assert.Equal(["Off.PressDown", "Off.PressUp", "Off.Click"], Calls.Calls.Where(c => c.StartsWith("Off.P", StringComparison.Ordinal) || c.StartsWith("Off.C", StringComparison.Ordinal)));
        Assert.Empty(Presses());
    }

    [Fact]
    public void ADestroyedElementDropsItsHandlersAndNoLongerFollowsTheScreenSize()
    {
        var element = AddElement("Gone", new Vector3(0, 0, 5));
        Host.StepFrame();
        EngineObject.Destroy(element.SceneObject);
        // Destruction takes effect at the end of the frame, so the handlers can be checked only
        // after this step.
        Host.StepFrame();

        Assert.Null(element.OnClicked);
        Assert.Null(element.OnPressedDown);
        Assert.Null(element.OnPressedUp);
        Screen.SetResolution(1280, 720);
        Host.StepFrame();
        // The one refresh comes from the first frame; an element still listening for size changes
        // would have added another after the new resolution.
        Assert.Single(Calls.Where("Gone.Refresh"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void CornersAndSizesOnScreenComeFromTheBoundsThroughTheGuiCamera()
    {
        var element = AddElement("Box", new Vector3(0, 0, 5), box: Vector3.Zero);
        element.CustomSize = true;
        element.Size = new Vector3(2, 1, 0);

        // Read without stepping a frame: the corners come from the bounds, which are measured on
        // demand.
        Assert.Equal(Origin + new Vector3(-1, 0.5f, 0), element.GetTopLeft());
        Assert.Equal(Origin + new Vector3(1, 0.5f, 0), element.GetTopRight());
        Assert.Equal(Origin + new Vector3(1, -0.5f, 0), element.GetBottomRight());
        Assert.Equal(Origin + new Vector3(-1, -0.5f, 0), element.GetBottomLeft());
        Assert.True(element.GetSizeOnScreen().ApproximatelyEquals(new Vector2(2 * PixelsPerUnit, PixelsPerUnit), 1e-3f), element.GetSizeOnScreen().ToString());

        // From the bottom-left corner on screen, which lies 5 units in front of the camera.
        var relative = element.GetRelativeInputPosition(new Vector3(960, 540, 0));
        Assert.True(relative.ApproximatelyEquals(new Vector3(PixelsPerUnit, PixelsPerUnit / 2, -5), 1e-3f), relative.ToString());
    }

    [Fact]
    public void DestroyingTheChildrenDetachesThemAtOnceAndDestroysThemAtTheEndOfTheFrame()
    {
        var element = AddElement("Parent", new Vector3(0, 0, 5), box: Vector3.Zero);
        // Kept in an array because they can no longer be reached through the parent once detached.
        var children = new[] { AddSprite("A", element.Transform, Vector3.Zero, 1, 1), AddSprite("B", element.Transform, Vector3.Zero, 1, 1) };

        element.DestroyChildren();

        Assert.Equal(0, element.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsAlive()));
        Host.StepFrame();
        Assert.All(children, c => Assert.False(c.IsAlive()));
    }

    [Fact]
    public void DebugDrawingShowsTheBoundsAndTheLastRayThatHitAnElement()
    {
        var element = AddElement("Drawn", new Vector3(0, 0, 5));
        element.CustomSize = true;
        element.Size = new Vector3(2, 1, 0);
        element.DrawBounds(Color.Green);
        var bounds = DebugShapes.Drawn;
        // Six lines are more than an outline needs; the check below finds one of them running from
        // corner to opposite corner.
        Assert.Equal(6, bounds.Count);
        Assert.All(bounds, s => Assert.Equal((DebugShapeKind.Line, Color.Green), (s.Kind, s.Color)));
        Assert.Contains(bounds, s => s.From == element.GetTopLeft() && s.To == element.GetBottomRight());

        // Taken before any touch, so the red line found after the tap must come from that tap.
        Assert.DoesNotContain(DebugShapes.CaptureFrame(), s => s.Color == Color.Red);
        Driver.TapScreen(ScreenPointOf(element));
        var line = Assert.Single(DebugShapes.CaptureFrame(), s => s.Color == Color.Red);

        // The box's near face is half a unit in front of the element.
        Assert.Equal(new Vector3(1000, 1000, 1000), line.From);
        Assert.True(line.To.ApproximatelyEquals(Origin - new Vector3(0, 0, 0.5f), 1e-3f), line.To.ToString());
    }

    /// <summary>
    /// Sizes are in units and become pixels at 100 to the unit, matching the sprite's default
    /// scale.
    /// </summary>
    private static SceneObject AddSprite(string name, Transform parent, Vector3 localPosition, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, width * 100, height * 100));
        return obj;
    }

    /// <summary>
    /// Reading the bounds measures a dirty element and clears its flag, so a test that checks
    /// IsDirty for a pending change must do so before calling this.
    /// </summary>
    private static void AssertBounds(GuiComponent element, Vector3 min, Vector3 max)
    {
        var b = element.Bounds;
        Assert.True(b.Min.ApproximatelyEquals(min, 1e-4f) && b.Max.ApproximatelyEquals(max, 1e-4f), $"{element.Name}: {b.Min} to {b.Max}, expected {min} to {max}");
    }
}
