/*
 * Follows touches and mouse presses from the screen to world-space GUI elements. Input that no
 * screen-space control takes reaches the fallthrough plane, which runs a pass that picks the
 * element under the pointer, remembers it in Gui.DownComponents and later releases it. Tests add
 * elements, usually step a frame so they are ready, convert their positions to screen points,
 * queue input and step again. They then compare the recorded calls, the held positions and the
 * count of OnClickedNothing.
 */
using System.Globalization;
using Game.Tests.Gui.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Debugging;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Manager;

public sealed class GuiManagerInputTests : GuiTestBase
{
    /// <summary>
    /// Number of releases that ended without a held element to click, counted from the constructor
    /// on.
    /// </summary>
    private int clickedNothing;

    public GuiManagerInputTests()
    {
        // Boot comes first because Gui has to exist before its event can be subscribed to.
        Boot();
        Gui.OnClickedNothing += () => clickedNothing++;
    }

    /// <summary>
    /// Each name runs a test once with finger 0 and once with the mouse; Press, Move and Release
    /// choose the input calls by it.
    /// </summary>
    public static TheoryData<string> Pointers => new() { "touch", "mouse" };

    [Fact]
    public void ATapThatNothingOnScreenTakesPressesAndClicksTheWorldSpaceElementUnderIt()
    {
        var near = AddElement("Near", new Vector3(1, 0, 5));
        AddElement("Other", new Vector3(-3, 0, 5));

        var point = Driver.TapWorldPoint(Gui.GuiCamera!, near.Transform.Position);

        // One unit right of the centre: 108 pixels at 1080 pixels for the camera's 10 units.
        Assert.True(point.ApproximatelyEquals(new Vector2(960 + PixelsPerUnit, 540), 0.01f), point.ToString());
        // The order is part of the contract: PressUp and Click both come before the clicked event,
        // and up is last. The filter drops refreshes and the component-level calls, leaving the
        // element's own.
        Assert.Equal(["Near.PressDown", "Near.down", "Near.PressUp", "Near.Click", "Near.clicked", "Near.up"], Calls.Calls.Where(c => c.StartsWith("Near.", StringComparison.Ordinal) && !c.EndsWith("Refresh", StringComparison.Ordinal) && !c.Contains("Component", StringComparison.Ordinal)));
        Assert.False(near.IsDown);
        Assert.DoesNotContain(Calls.Calls, c => c.StartsWith("Other.", StringComparison.Ordinal) && c.EndsWith("down", StringComparison.Ordinal));
        Assert.Equal(0, clickedNothing);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AScreenSpaceButtonOverAWorldSpaceElementTakesTheTapItself()
    {
        var element = AddElement("Behind", new Vector3(1, 0, 5));
        Host.StepFrame();
        var point = ScreenPointOf(element);
        // A 100-pixel square centred on the element's point covers 50 pixels each way. The later
        // tap 52 pixels higher is therefore just off the button but still on the element.
        var button = AddScreenButton("Cover", new Rect(point.X - 50, point.Y - 50, 100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Driver.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Empty(Presses());

        // Beside the button the same element is pressed through the plane.
        Driver.TapScreen(point + new Vector2(0, 52));
        Assert.Equal(["Behind.down", "Behind.clicked", "Behind.up"], Presses());
    }

    [Theory]
    [MemberData(nameof(Pointers))]
    public void APressThatBeganOnAnElementIsReleasedToItWhereverItEnds(string pointer)
    {
        var element = AddElement("Start", new Vector3(1, 0, 5));
        AddElement("End", new Vector3(-4, 2, 5));
        Host.StepFrame();
        var from = ScreenPointOf(element);
        // "End" lies 5 units left of and 2 units above "Start". At 108 pixels a unit that is 540
        // left and 216 up, so the pointer goes from (1068, 540) to (528, 756), right onto "End",
        // which must still get nothing.
        var to = new Vector2(from.X - (5 * PixelsPerUnit), from.Y + (2 * PixelsPerUnit));

        Press(pointer, from);
        Move(pointer, to);
        Release(pointer, to);

        Assert.Equal(["Start.down", "Start.clicked", "Start.up"], Presses());
        Assert.Equal(0, clickedNothing);

        // The release went; a second release without a new press clicks nothing.
        Press(pointer, new Vector2(100, 100));
        Release(pointer, new Vector2(100, 100));
        Assert.Equal(["Start.down", "Start.clicked", "Start.up"], Presses());
        // The second press found no element to hold, so its release counts as a click on nothing.
        Assert.Equal(1, clickedNothing);
    }

    [Theory]
    [MemberData(nameof(Pointers))]
    public void AHeldElementFollowsItsPointerEveryFrameOffItselfTooUntilItLifts(string pointer)
    {
        var element = AddElement("Held", new Vector3(1, 0, 5));
        element.RecordsHeld = true;
        Host.StepFrame();
        var from = ScreenPointOf(element);
        // The last point is repeated, so one of the four moves changes nothing and must still give
        // a held update.
        Vector2[] path = [from + new Vector2(30, 0), from + new Vector2(90, 10), from + new Vector2(300, 40), from + new Vector2(300, 40)];
        var far = new Vector2(100, 900);

        Press(pointer, from);
        foreach (var point in path)
        {
            Move(pointer, point);
        }

        // Still held, the pointer resting far off the element: it gets the pointer's place in every frame.
        Host.StepFrame();
        Assert.True(element.IsDown);
        // Six updates so far: the press frame, four moves and one idle frame.
        Assert.Equal([from, .. path, path[^1]], element.HeldAt.Select(p => new Vector2(p.X, p.Y)));
        Assert.All(element.HeldAt, p => Assert.Equal(0f, p.Z));
        Assert.Equal(["Held.down"], Presses());

        Release(pointer, far);
        Host.StepFrames(3);

        // The release frame follows the pointer there once more and clicks; after it nothing follows.
        Assert.Equal(new Vector2(far.X, far.Y), new Vector2(element.HeldAt[^1].X, element.HeldAt[^1].Y));
        // 4 path points + 3 = 7: the press, the idle frame and the release frame are the extra
        // three. The three frames stepped after the release add none.
        Assert.Equal(path.Length + 3, element.HeldAt.Count);
        Assert.Equal(["Held.down", "Held.clicked", "Held.up"], Presses());
        Assert.Equal(0, clickedNothing);
    }

    [Fact]
    public void AFingerOnNothingAndATapOnTheScreenSpaceUiLeaveTheHeldElementsAlone()
    {
        var element = AddElement("Held", new Vector3(1, 0, 5));
        element.RecordsHeld = true;
        Host.StepFrame();
        var button = AddScreenButton("Cover", new Rect(100, 100, 100, 100));
        Host.Input.TouchDown(0, ScreenPointOf(element));
        Host.StepFrame();
        // Read after the press has been stepped, so it is the number of the frame that gave the
        // first held update.
        var pressFrame = Host.FrameCount;

        // A second finger held on empty screen, then a tap on a screen-space button: the held element gets one
        // update a frame, whatever ran the frame's input, and only the empty-screen finger's release, which
        // reached the plane, is a click on nothing.
        Host.Input.TouchDown(1, new Vector2(1700, 900));
        Host.StepFrames(3);
        // Fingers 0 and 1 are still down, so the driver's tap needs an id of its own.
        Driver.FingerId = 2;
        Driver.Tap(button);
        Host.Input.TouchUp(1);
        Host.StepFrame();

        // Frames since the press, plus one for the press frame itself.
        Assert.Equal(Host.FrameCount - pressFrame + 1, element.HeldAt.Count);
        Assert.All(element.HeldAt, p => Assert.Equal(ScreenPointOf(element), new Vector2(p.X, p.Y)));
        Assert.Equal(1, clickedNothing);
        Assert.Equal(["Held.down"], Presses());
        Assert.True(element.IsDown);
    }

    [Theory]
    [MemberData(nameof(Pointers))]
    public void AReleaseWithNothingHeldRaisesClickedNothing(string pointer)
    {
        // A box without an element takes the ray but is nothing to press.
        var plain = new SceneObject("Plain", GuiRoot);
        plain.Transform.LocalPosition = new Vector3(2, 2, 5);
        Fixtures.PickBoxes.Add(plain, Vector3.One);
        var camera = Gui.GuiCamera!;
        // Projected through the GUI camera, so the second point below is certain to hit the plain
        // box rather than empty screen.
        var onPlain = camera.WorldToScreenPoint(plain.Transform.Position);

        foreach (var point in new[] { new Vector2(300, 300), new Vector2(onPlain.X, onPlain.Y) })
        {
            Press(pointer, point);
            Release(pointer, point);
        }

        // One for the empty point and one for the box without an element.
        Assert.Equal(2, clickedNothing);
        Assert.Empty(Presses());
    }

    [Fact]
    public void TwoFingersOnTwoElementsAreTrackedEachByItsOwnId()
    {
        var left = AddElement("Left", new Vector3(-2, 0, 5));
        var right = AddElement("Right", new Vector3(2, 0, 5));
        // Left records its held updates, which makes the number of passes in a frame countable.
        left.RecordsHeld = true;
        Host.StepFrame();
        var input = Host.Input;

        // Both fingers land in one frame: each finger's press runs a pass over both touches.
        input.TouchDown(0, ScreenPointOf(left));
        input.TouchDown(1, ScreenPointOf(right));
        Host.StepFrame();
        Assert.Equal(["Left.down", "Right.down"], Presses());
        // A single frame has been stepped, yet there are two updates: one for each pass.
        Assert.Equal(2, Calls.Where("Left.Held").Length);
        Assert.Equal(2, Gui.DownComponents.Count);

        // Finger 1 lifts far from both elements. The release finds "Right" by the finger's id and
        // not by position, and "Left" stays held.
        input.TouchUp(1, new Vector2(10, 10));
        Host.StepFrame();
        Assert.Equal(["Left.down", "Right.down", "Right.clicked", "Right.up"], Presses());
        Assert.True(left.IsDown);

        input.TouchUp(0);
        Host.StepFrame();
        Assert.Equal(["Left.down", "Right.down", "Right.clicked", "Right.up", "Left.clicked", "Left.up"], Presses());
        Assert.Empty(Gui.DownComponents);
        Assert.Equal(0, clickedNothing);
    }

    [Fact]
    public void OnlyTheFirstFourTouchesAreExamined()
    {
        // Five elements at x = -6, -3, 0, 3 and 6, far enough apart that each finger can hit only
        // its own.
        var elements = Enumerable.Range(0, 5).Select(i => AddElement("E" + i, new Vector3(-6 + (3 * i), 0, 5))).ToArray();
        Host.StepFrame();

        for (var i = 0; i < elements.Length; i++)
        {
            Host.Input.TouchDown(i, ScreenPointOf(elements[i]));
        }

        Host.StepFrame();

        Assert.Equal(["E0.down", "E1.down", "E2.down", "E3.down"], Presses());
        // Five fingers are down, but the count stops at the limit.
        Assert.Equal(GuiManager.MaxTouches, Gui.TouchCount);
        Assert.False(elements[4].IsDown);
    }

    [Fact]
    public void TurningTheInputSwitchOffForgetsEveryHeldElement()
    {
        var element = AddElement("Held", new Vector3(0, 1, 5));
        Host.StepFrame();
        Host.Input.TouchDown(0, ScreenPointOf(element));
        Host.StepFrame();

        GuiManager.EnableInput = false;
        Assert.False(Gui.EventSystem!.Enabled);
        // The finger lifts while the switch is off, so the release is lost and turning input on
        // again does not bring it back.
        Host.Input.TouchUp(0);
        Host.StepFrame();
        GuiManager.EnableInput = true;
        Host.StepFrame();

        // No release reached it; its own held flag is left as it was.
        Assert.Equal(["Held.down"], Presses());
        Assert.True(element.IsDown);
        Assert.Empty(Gui.DownComponents);

        Driver.TapScreen(ScreenPointOf(element));
        // The list is cumulative: the second "Held.down" follows the first with no up between
        // them, as the new tap starts a fresh press.
        Assert.Equal(["Held.down", "Held.down", "Held.clicked", "Held.up"], Presses());
    }

    [Fact]
    public void TheInputSwitchHoldsAcrossScenesAndANewSceneKeepsItsEventSystemOff()
    {
        // The switch is static, so it keeps its value when the scene and its event system are
        // replaced.
        GuiManager.EnableInput = false;
        Load(Other);

        Assert.False(GuiManager.EnableInput);
        Assert.False(Gui.EventSystem!.Enabled);
        var element = AddElement("Late", new Vector3(0, 0, 5));
        Host.StepFrame();
        // The driver refuses to tap a plane that cannot receive input; the raw tap below goes
        // round that check to show that the element gets nothing either.
        Assert.Throws<UiDriverException>(() => Driver.Tap(Gui.UiRoot!.FallthroughPlane!));
        Host.Input.Tap(ScreenPointOf(element));
        Host.StepFrames(2);
        Assert.Empty(Presses());

        GuiManager.EnableInput = true;
        Driver.TapScreen(ScreenPointOf(element));
        Assert.Equal(["Late.down", "Late.clicked", "Late.up"], Presses());
    }

    [Fact]
    public void ACancelledTouchClicksNothingAndItsFingerDoesNotClickItLater()
    {
        var first = AddElement("First", new Vector3(-2, 0, 5));
        var second = AddElement("Second", new Vector3(2, 0, 5));
        Host.StepFrame();
        Host.Input.TouchDown(0, ScreenPointOf(first));
        Host.StepFrame();
        Host.Input.TouchCancel(0);
        Host.StepFrame();
        // Cancelling records neither an up nor a click.
        Assert.Equal(["First.down"], Presses());

        // The same finger id comes back for the next touch, on another element.
        Driver.TapScreen(ScreenPointOf(second));

        // Had the cancelled touch left its entry behind, this release under the same id would have
        // clicked "First".
        Assert.Equal(["First.down", "Second.down", "Second.clicked", "Second.up"], Presses());
        Assert.Equal(0, clickedNothing);
    }

    [Fact]
    public void AnElementDestroyedWhileHeldGetsNoReleaseAndTheReleaseClicksNothing()
    {
        var element = AddElement("Gone", new Vector3(0, 0, 5));
        Host.StepFrame();
        Host.Input.TouchDown(0, ScreenPointOf(element));
        Host.StepFrame();
        EngineObject.Destroy(element.SceneObject);
        // Lets the destruction take effect before the finger lifts.
        Host.StepFrame();

        Host.Input.TouchUp(0);
        Host.StepFrame();

        Assert.Equal(["Gone.down"], Presses());
        // The remembered element is gone, so the release counts as a click on nothing, and its
        // entry is dropped as well.
        Assert.Equal(1, clickedNothing);
        Assert.Empty(Gui.DownComponents);
    }

    [Fact]
    public void AtDetailedVerbosityThePlaneAndThePassLogEachPressAndRelease()
    {
        var element = AddElement("Logged", new Vector3(0, 0, 5));
        Host.StepFrame();
        var point = ScreenPointOf(element);
        Driver.TapScreen(point);
        // At the default verbosity a whole tap logs neither the plane nor the pass.
        Assert.DoesNotContain(Host.Log.Messages(), m => m.Contains("Fallthrough", StringComparison.Ordinal) || m.StartsWith("Processing", StringComparison.Ordinal));

        GuiManager.Lc.Verbosity = Verbosity.Detailed;
        // Marks where the log stands now, so that only messages from the detailed tap are
        // compared.
        var start = Host.Log.Messages().Length;
        Host.Input.TouchDown(0, point);
        Host.StepFrame();
        // Read straight after the step, while the clock still shows the time of the frame that
        // handled the press.
        var downTime = Platform.Timing.Time.GameTime;
        Host.Input.TouchUp(0);
        Host.StepFrame();
        var upTime = Platform.Timing.Time.GameTime;

        string At(float time) => time.ToString(CultureInfo.InvariantCulture);
        // In each frame the plane's line comes before the pass's line, because the plane's event
        // is what runs the pass.
        Assert.Equal(
            [
                "[UI] Fallthrough plane: press down @ " + At(downTime) + ".",
                "Processing legacy input @ " + At(downTime) + ".",
                "[UI] Fallthrough plane: press release @ " + At(upTime) + ".",
                "Processing legacy input @ " + At(upTime) + ".",
            ],
            Host.Log.Messages()[start..]);
        // Makes sure the time has a fraction. With a whole number, a log that used the machine's
        // decimal separator would pass unnoticed.
        Assert.Contains('.', At(downTime));
    }

    // Whether a row's pointer is a finger rather than the mouse.
    private static bool IsTouch(string pointer) => pointer switch
    {
        "touch" => true,
        "mouse" => false,
        _ => throw new ArgumentOutOfRangeException(nameof(pointer), pointer, "no such row"),
    };

    /// <summary>
    /// Puts the pointer down and runs exactly one frame. The mouse has to be moved first, since its
    /// button goes down wherever it is.
    /// </summary>
    private void Press(string pointer, Vector2 point)
    {
        if (IsTouch(pointer))
        {
            Host.Input.TouchDown(0, point);
        }
        else
        {
            Host.Input.MouseMove(point);
            Host.Input.MouseDown();
        }

        Host.StepFrame();
    }

    /// <summary>
    /// Also steps a frame when the point is unchanged; the held-update counts rely on one frame per
    /// call.
    /// </summary>
    private void Move(string pointer, Vector2 point)
    {
        if (IsTouch(pointer))
        {
            Host.Input.TouchMove(0, point);
        }
        else
        {
            Host.Input.MouseMove(point);
        }

        Host.StepFrame();
    }

    /// <summary>
    /// Lifts at the given point and runs one frame, so the move and the release arrive together.
    /// </summary>
    private void Release(string pointer, Vector2 point)
    {
        if (IsTouch(pointer))
        {
            Host.Input.TouchUp(0, point);
        }
        else
        {
            Host.Input.MouseMove(point);
            Host.Input.MouseUp();
        }

        Host.StepFrame();
    }
}
