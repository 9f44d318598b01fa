/*
 * Exercises a scroll view made in code: its layout, dragging by touch, the Position and
 * IsScrolling properties, and how it hands the GUI input back. The constructor boots the game; a
 * test then usually calls AddScrollView and drives the view through simulated input and stepped
 * frames. A drag moves the content by changing the controller's Offset, kept between 0 and
 * OffsetMax, and switches the static GuiManager.EnableInput off while it lasts. Because other GUI
 * code shares that switch, many tests check that it is on again at the end.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

public sealed class ScrollViewTests : ScrollViewTestBase
{
    // The view's rectangle on the 1920 x 1080 screen: 648 x 864 pixels around the centre.
    private static readonly Rect ViewRect = new(636f / 1920f, 108f / 1080f, 648f / 1920f, 864f / 1080f);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts from its own boot,
    /// before any view exists.
    /// </summary>
    public ScrollViewTests() => Boot();

    [Fact]
    public void AViewMadeInCodeShowsItsContentThroughItsOwnCameraFromTheTopOfTheView()
    {
        AddScrollView(10);

        var controllerObject = Controller.SceneObject;
        Assert.Equal((ScrollView.ControllerName, Vector3.Zero), (controllerObject.Name, controllerObject.Transform.LocalPosition));
        Assert.Same(View.Transform, controllerObject.Transform.Parent);
        var camera = Controller.ScrollCamera!;
        Assert.Same(controllerObject, camera.SceneObject);
        Assert.Equal((true, CameraClearFlags.Depth, 20f, 4f), (camera.Orthographic, camera.ClearFlags, camera.FarClipPlane, camera.OrthographicSize));
        AssertNear(ViewRect, camera.Rect);

        // The box covers the view at the camera's plane, one unit deep, behind the content, out of the simulation.
        var box = Controller.Box!;
        Assert.Same(controllerObject, box.SceneObject);
        Assert.Equal((new Vector3(6, 8, 1), new Vector3(0, 0, 2), true), (box.Size, box.Center, box.IsTrigger));

        // The content rests with its top at the top of the view, one unit in front of the camera.
        var content = Controller.Content!;
        Assert.Equal(ScrollViewController.ContentName, content.Name);
        Assert.NotNull(content.GetComponent<GuiComponent>());
        // The view's centre is (1000, 1000, 1005): half its height of 8 gives y 1004, and the
        // content lies one unit further along z.
        AssertNear(new Vector3(1000, 1004, 1006), content.Transform.Position);
        AssertNear(new Vector3(1000, 1004, 1006), Controller.GetContentPos());

        // 19 units of items in an 8-unit view; measured with the camera's size, not the one it had at creation.
        Assert.Equal(11f, Controller.OffsetMax, 4);
        Assert.Equal((0f, 0f, false), (Controller.Offset, Controller.Position, Controller.IsScrolling));

        // The scroll camera shows each item where the GUI camera would; the fifth lies below the view.
        foreach (var item in Items)
        {
            Assert.True(ScreenPointOf(item).ApproximatelyEquals(ScrollScreenPoint(item.Transform.Position), 0.05f), item.Name);
        }

        // The centres lie at y 1003.5, 1001.5, 999.5, 997.5 and 995.5, and the view ends at 996,
        // so the fifth is out.
        Assert.Equal([true, true, true, true, false], Items.Take(5).Select(i => IsShown(i.Transform.Position)));
        Assert.Empty(Problems());
    }

    [Fact]
    public void AFingerDragsTheContentOneToOneAndThePressThatStartedTheDragClicksNothing()
    {
        AddScrollView(10);
        var item = Items[1];
        // Taken before the drag, because the item moves with the content; the last assertion
        // compares its new screen height with this one.
        var from = ScreenPointOf(item);

        // Two units upwards over four frames: half a unit a frame.
        var inputs = DragUp(from, 2 * PixelsPerUnit, 4);

        // Down, four moves, the lift (the ended touch is still there, the input still off), then no touch.
        Assert.Equal([true, false, false, false, false, false, true], inputs);
        Assert.Equal(2f, Controller.Offset, 3);
        Assert.False(Controller.IsScrolling);
        AssertNear(new Vector3(1000, 1006, 1006), Controller.Content!.Transform.Position);
        // The press reached the item before the drag began, so it has its "down", but with the
        // input off neither "clicked" nor "up" follows.
        Assert.Equal(["Item1.down"], Presses());

        // Two units up, the fifth item has come into the view, the first has left it.
        Assert.Equal([false, true, true, true, true, false], Items.Take(6).Select(i => IsShown(i.Transform.Position)));

        // The GUI works again, and finds the item where it now is.
        Driver.TapScreen(ScreenPointOf(item));
        Assert.Equal(["Item1.down", "Item1.down", "Item1.clicked", "Item1.up"], Presses());
        Assert.Equal(from.Y + (2 * PixelsPerUnit), ScreenPointOf(item).Y, 2);
    }

    /// <summary>
    /// The limit is 2n - 9 units, at least 0, and 108 pixels are one unit. With 5 items the limit
    /// is 1, so 324 pixels, which is 3 units, stop at 1. In the last two rows a frame moves about
    /// 0.009 and 0.019 units, too little to count as a drag, yet the offset still follows the
    /// finger.
    /// </summary>
    public static TheoryData<string, int, float, int, float, bool> Drags => new()
    {
        // Rule, items, pixels upwards, frames, offset after, whether the GUI input went off.
        { "up within the limit", 10, 216f, 4, 2f, true },
        { "up past the limit stops at it", 5, 324f, 6, 1f, true },
        { "down past the rest position stays at 0", 10, -216f, 4, 0f, true },
        { "content no taller than the view does not move", 4, 216f, 4, 0f, true },
        { "a slow drag moves the content with the input on", 10, 10f, 10, 10f / 108f, false },
        { "just under the threshold per frame is no drag", 10, 4 * 0.019f * 108f, 4, 0.076f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragsMoveTheContentWithinItsLimits(string rule, int items, float upPixels, int frames, float offset, bool wentOff)
    {
        AddScrollView(items);

        // Starts between two items, so no item receives the press and the result depends on the
        // scroll view alone.
        var inputs = DragUp(Between, upPixels, frames);

        Assert.True(Math.Abs(offset - Controller.Offset) < 1e-3f, $"{rule}: offset {Controller.Offset}");
        // The input goes off even in rows where the offset stays at 0: what counts is the finger's
        // movement, not whether the content could follow.
        Assert.True(wentOff == inputs.Contains(false), rule);
        // Whatever happened during the drag, the input is on in the last recorded frame, after the
        // lift.
        Assert.True(inputs[^1], rule);
        // The content's position is its rest position plus the offset, upwards.
        AssertNear(Controller.GetContentPos() + new Vector3(0, Controller.Offset, 0), Controller.Content!.Transform.Position);
        Assert.Equal(Math.Max(0, (2 * items) - 9), Controller.OffsetMax, 4);
    }

    [Fact]
    public void ASlowDragOverAnItemLeavesItsPressToClick()
    {
        AddScrollView(10);

        // One pixel a frame stays under the drag threshold, so the input is never switched off and
        // the item gets its full press.
        DragUp(ScreenPointOf(Items[1]), 10, 10);

        Assert.Equal(["Item1.down", "Item1.clicked", "Item1.up"], Presses());
        // The content has moved as well: 10 / 108 is about 0.093 units.
        Assert.True(Controller.Offset > 0.09f);
    }

    public static TheoryData<string> OtherPointers => new() { "second finger", "mouse" };

    [Theory]
    [MemberData(nameof(OtherPointers))]
    public void OnlyTheFirstTouchDragsAndTheMouseIsNotRead(string pointer)
    {
        AddScrollView(10);
        var input = Host.Input;
        var to = Between + new Vector2(0, 216);
        switch (pointer)
        {
            case "mouse":
                input.MouseMove(Between);
                input.MouseDown();
                Host.StepFrame();
                // 54 pixels a frame, half a unit, which would start a drag if the first touch made
                // the move.
                for (var i = 1; i <= 4; i++)
                {
                    input.MouseMove(Vector2.Lerp(Between, to, i / 4f));
                    Host.StepFrame();
                    Assert.True(GuiManager.EnableInput);
                }

                input.MouseUp();
                break;
            case "second finger":
                // The first finger rests inside the view without moving, so any scrolling could
                // come only from the second one.
                input.TouchDown(0, Between + new Vector2(100, 0));
                Host.StepFrame();
                input.Drag(Between, to, 4, fingerId: 1);
                for (var i = 0; i < 6; i++)
                {
                    Host.StepFrame();
                    Assert.True(GuiManager.EnableInput);
                }

                input.TouchUp(0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(pointer), pointer, "no such row");
        }

        // Two more frames after the release, so that a late reaction would show as well.
        Host.StepFrames(2);
        Assert.Equal(0f, Controller.Offset);
        Assert.True(GuiManager.EnableInput);
    }

    /// <summary>
    /// Follows one finger off the view, onto it, along it and off again. PreviousWorldPosition is
    /// the drag point from which the next frame's movement is measured; zero stands for having
    /// none.
    /// </summary>
    [Fact]
    public void AFrameWhoseRayHitsNothingChangesNeitherTheOffsetNorTheDragPoint()
    {
        AddScrollView(10);
        var input = Host.Input;

        // Far left of the view: the scroll camera's ray there meets no box.
        input.TouchDown(0, new Vector2(100, 400));
        Host.StepFrame();
        // The view's left edge is at 636 pixels, so x = 100 misses the box and no drag point is
        // set.
        Assert.Equal(Vector3.Zero, Controller.PreviousWorldPosition);

        // Into the view in one move: the first hit only sets the drag point.
        input.TouchMove(0, Between);
        Host.StepFrame();
        Assert.Equal(0f, Controller.Offset);
        // 400 is 140 pixels below the screen's centre at 540: 1000 - 140 / 108 = 998.7037.
        // Measuring from the earlier miss would have made the content jump.
        Assert.Equal(998.7037f, Controller.PreviousWorldPosition.Y, 3);

        input.TouchMove(0, Between + new Vector2(0, PixelsPerUnit));
        Host.StepFrame();
        Assert.Equal(1f, Controller.Offset, 3);
        var dragPoint = Controller.PreviousWorldPosition;

        // Leaving the view does not end the drag: offset and drag point stay, so the content would
        // go on from there if the finger came back.
        input.TouchMove(0, new Vector2(100, 900));
        Host.StepFrame();
        Assert.Equal(1f, Controller.Offset, 3);
        Assert.Equal(dragPoint, Controller.PreviousWorldPosition);
        Assert.True(Controller.IsScrolling);

        input.TouchUp(0);
        Host.StepFrames(2);
        // The lift clears the drag point, so the next touch does not measure from this one.
        Assert.Equal((Vector3.Zero, false, true), (Controller.PreviousWorldPosition, Controller.IsScrolling, GuiManager.EnableInput));
    }

    [Fact]
    public void PositionIsTheOffsetAsAFractionOfTheLimit()
    {
        AddScrollView(10);

        // With a limit of 11, 0.5 gives 5.5. Values outside 0 to 1 are clamped and read back
        // clamped: 2 gives 11 and -1 gives 0. The last pair leaves the content at the limit for
        // the steps below.
        foreach (var (set, offset) in new[] { (0.5f, 5.5f), (2f, 11f), (-1f, 0f), (1f, 11f) })
        {
            Controller.Position = set;
            Assert.Equal(offset, Controller.Offset, 4);
            Assert.Equal(offset / 11f, Controller.Position, 4);
        }

        // The content follows in the next frame's step.
        Host.StepFrame();
        Assert.Equal(1004f + 11f, Controller.Content!.Transform.Position.Y, 3);

        // A layout keeps the offset; only a reset puts the content back at rest.
        View.Refresh();
        Assert.Equal(11f, Controller.Offset, 4);
        Controller.Reset();
        Assert.Equal(0f, Controller.Offset);
        Assert.Equal(1004f, Controller.Content!.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Two items are 3 units high in a view of 8, so the limit is 0. Position must then be 0 as
    /// well; dividing the offset by the limit would give NaN.
    /// </summary>
    [Fact]
    public void ContentThatCannotScrollHasPositionZero()
    {
        AddScrollView(2);

        Controller.Position = 0.7f;

        Assert.Equal((0f, 0f, 0f), (Controller.OffsetMax, Controller.Offset, Controller.Position));
    }

    [Fact]
    public void SettingIsScrollingSwitchesTheGuiInputOnlyOnAChange()
    {
        AddScrollView(10);

        Controller.IsScrolling = true;
        Assert.False(GuiManager.EnableInput);

        // Already scrolling: no second start, so what someone else switched on stays on.
        GuiManager.EnableInput = true;
        Controller.IsScrolling = true;
        Assert.True(GuiManager.EnableInput);

        // Switched off by hand first, so that the check below shows that ending the scroll is what
        // turns it on.
        GuiManager.EnableInput = false;
        Controller.IsScrolling = false;
        Assert.True(GuiManager.EnableInput);
        Assert.False(Controller.IsScrolling);
    }

    /// <summary>
    /// Ways in which a view can stop before it sees the finger lift. If it kept the input off, the
    /// rest of the GUI would stay dead.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "controller disabled", "view deactivated", "view destroyed", "scene changed" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void AViewThatStopsInTheMiddleOfADragGivesTheGuiInputBack(string interruption)
    {
        AddScrollView(10);
        var input = Host.Input;
        input.TouchDown(0, Between);
        // The move is scheduled one frame after the touch: 54 pixels, half a unit, enough to start
        // a drag.
        input.TouchMove(0, Between + new Vector2(0, 54), Host.Input.NextFrame + 1);
        Host.StepFrames(2);
        // Makes sure the drag is really under way; without this the checks below could pass with
        // nothing to give back.
        Assert.False(GuiManager.EnableInput);

        switch (interruption)
        {
            case "controller disabled":
                Controller.Enabled = false;
                break;
            case "view deactivated":
                View.SceneObject.SetActive(false);
                break;
            case "view destroyed":
                EngineObject.Destroy(View.SceneObject);
                // Destruction is completed during a frame, so one is stepped before the check.
                Host.StepFrame();
                break;
            case "scene changed":
                Load(Other);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(interruption), interruption, "no such row");
        }

        Assert.True(GuiManager.EnableInput);
        // The finger was still down during the interruption; lifting it now must not change the
        // switch either.
        input.TouchUp(0);
        Host.StepFrames(2);
        Assert.True(GuiManager.EnableInput);
    }

    [Fact]
    public void WithoutASizeOrAControllerTheLayoutLeavesTheScrollCameraAlone()
    {
        AddScrollView(10);
        // Kept in a local because the view's controller is set to null further down. The rectangle
        // and size set here differ from what a layout would write (a size of 4), so a layout that
        // ran would show.
        var camera = Controller.ScrollCamera!;
        camera.Rect = new Rect(0, 0, 1, 1);
        camera.OrthographicSize = 5;

        View.Size = Vector3.Zero;
        View.Refresh();
        Assert.Equal((new Rect(0, 0, 1, 1), 5f), (camera.Rect, camera.OrthographicSize));

        // The size is valid again, so this time the missing controller alone is what stops the
        // layout.
        View.Size = new Vector3(6, 8, 0);
        View.ScrollViewController = null;
        View.Refresh();
        Assert.Equal((new Rect(0, 0, 1, 1), 5f), (camera.Rect, camera.OrthographicSize));
    }

    [Fact]
    public void ContentWithoutAnElementIsReportedAndDoesNotScroll()
    {
        var obj = new SceneObject("Scroll", GuiRoot);
        var controllerObject = new SceneObject("Controller", obj.Transform);
        var bare = new SceneObject("Bare", controllerObject.Transform);
        _ = new SceneObject("Child", bare.Transform);
        // Inactive while it is put together, so the components wake with the content and the
        // controller already assigned.
        obj.SetActive(false);
        var controller = controllerObject.AddComponent<ScrollViewController>();
        controller.Content = bare;
        obj.AddComponent<ScrollView>().ScrollViewController = controller;

        obj.SetActive(true);
        Host.StepFrame();

        // Exactly one entry of warning level or above: the problem is reported once, not again
        // with each layout or frame.
        var warning = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal(("Scroll view content \"Bare\" has no GuiComponent: its height counts as 0, so it does not scroll.", LogLevel.Warning), (warning.Message, warning.Level));
        Assert.Equal(0f, controller.OffsetMax);
    }

    [Fact]
    public void TheDebugShapesAreTheViewsBoundsInGreen()
    {
        AddScrollView(3);

        // Filtered by colour, since other shapes may be drawn in the same frame. Of the six green
        // lines, the diagonal from top left to bottom right is checked by its ends.
        var lines = DebugShapes.CaptureFrame().Where(s => s.Color == Color.Green).ToArray();

        Assert.Equal(6, lines.Length);
        Assert.Contains(lines, s => s.From == View.GetTopLeft() && s.To == View.GetBottomRight());
    }

    // Whether an item's centre lies inside the scroll camera's view.
    private bool IsShown(Vector3 world)
    {
        // Viewport coordinates run from 0 to 1 across the camera's rectangle. The comparison is
        // strict, so a centre exactly on the edge counts as not shown.
        var point = Controller.ScrollCamera!.WorldToViewportPoint(world);
        return point.X is > 0 and < 1 && point.Y is > 0 and < 1;
    }
}
