/*
 * Checks how scripted finger and mouse events become touches, phases and pointers. Events queued
 * through Driver are applied when the host steps, and DeviceInput then shows that frame's result.
 * An InputProbe records the touches seen in its Tick as "frame|finger:phase", which lets a test
 * compare a finger's whole life in one list. Other tests step and query DeviceInput directly for
 * positions, deltas, tap counts and pointers.
 */
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Input;

public sealed class TouchTests : HostTestBase
{
    private InputDriver Driver => Host.Input;

    private InputProbe AddProbe() => new SceneObject("Probe").AddComponent<InputProbe>();

    [Fact]
    public void ATouchThatBeginsMovesAndEndsOverThreeFramesIsSeenInEachPhaseOnce()
    {
        var probe = AddProbe();
        Driver.TouchDown(3, new Vector2(100, 200), atFrame: 1);
        Driver.TouchMove(3, new Vector2(130, 160), atFrame: 2);
        Driver.TouchUp(3, new Vector2(140, 160), atFrame: 3);

        Host.StepFrame();
        var began = DeviceInput.GetTouch(0);
        Assert.Equal((3, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero, 1), (began.FingerId, began.Phase, began.Position, began.DeltaPosition, began.TapCount));
        Host.StepFrame();
        var moved = DeviceInput.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 160), new Vector2(30, -40)), (moved.Phase, moved.Position, moved.DeltaPosition));
        Host.StepFrame();
        var ended = DeviceInput.GetTouch(0);
        // Lifting at a new place still reports its movement, (140, 160) - (130, 160), but the
        // phase is Ended and not Moved.
        Assert.Equal((TouchPhase.Ended, new Vector2(140, 160), new Vector2(10, 0)), (ended.Phase, ended.Position, ended.DeltaPosition));
        Host.StepFrames(2);

        Assert.Equal(0, DeviceInput.TouchCount);
        // The ended touch is listed in frame 3 and gone in frame 4, where the empty list leaves
        // nothing after the bar.
        Assert.Equal(["1|3:Began", "2|3:Moved", "3|3:Ended", "4|", "5|"], probe.Frames);
    }

    [Fact]
    public void AFingerHeldStillIsStationaryAndMovesWithinAFrameAddUp()
    {
        var probe = AddProbe();
        Driver.TouchDown(0, new Vector2(10, 10), atFrame: 1);
        Driver.TouchMove(0, new Vector2(20, 10), atFrame: 3);
        Driver.TouchMove(0, new Vector2(10, 10), atFrame: 3);
        Driver.TouchUp(0, atFrame: 4);
        Host.StepFrames(4);
        // Frame 3 moved 10 to 20 and back to 10, so its net movement is zero and the finger counts
        // as Stationary.
        Assert.Equal(["1|0:Began", "2|0:Stationary", "3|0:Stationary", "4|0:Ended"], probe.Frames);

        // There and back within a frame is no movement; two moves in one direction add up.
        probe.Frames.Clear();
        // Four frames have run, so frame 5 stays empty and the three steps below end on frame 7,
        // the frame with both moves.
        Driver.TouchDown(0, new Vector2(10, 10), atFrame: 6);
        Driver.TouchMove(0, new Vector2(20, 10), atFrame: 7);
        Driver.TouchMove(0, new Vector2(25, 15), atFrame: 7);
        Host.StepFrames(3);
        // The delta is the sum of both moves: (10, 0) + (5, 5).
        Assert.Equal(new Vector2(15, 5), DeviceInput.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Moved, DeviceInput.GetTouch(0).Phase);
    }

    [Fact]
    public void DownAndUpInOneFrameAreSeenInTwoFramesAndLaterEventsOfThatFingerWaitToo()
    {
        var probe = AddProbe();
        Driver.Schedule(1, InputEvent.TouchDown(0, new Vector2(5, 5)));
        Driver.Schedule(1, InputEvent.TouchUp(0, new Vector2(5, 5)));
        Driver.Schedule(1, InputEvent.TouchDown(0, new Vector2(50, 50)));
        Driver.Schedule(1, InputEvent.TouchDown(1, new Vector2(80, 80)));
        Host.StepFrames(4);
        // Finger 0 goes through one down or up a frame, so its second press waits until frame 3,
        // while finger 1 is not delayed. The new touch of finger 0 is listed after finger 1.
        Assert.Equal(["1|0:Began 1:Began", "2|0:Ended 1:Stationary", "3|1:Stationary 0:Began", "4|1:Stationary 0:Stationary"], probe.Frames);
        // The argument is a position in the list, not a finger id: index 1 is finger 0 here, at
        // its second press.
        Assert.Equal(new Vector2(50, 50), DeviceInput.GetTouch(1).Position);
    }

    [Fact]
    public void ACancelledTouchIsNotARelease()
    {
        Driver.TouchDown(0, new Vector2(5, 5));
        Host.StepFrame();
        Driver.TouchCancel(0);
        Host.StepFrame();
        Assert.Equal(TouchPhase.Canceled, DeviceInput.GetTouch(0).Phase);
        var pointer = DeviceInput.GetPointer(0);
        Assert.True(pointer.IsCanceled);
        // A cancel takes the pointer off the screen without counting as a release, so code that
        // acts on release must not run for it.
        Assert.False(pointer.WasReleasedThisFrame);
        Assert.False(pointer.IsDown);
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReported()
    {
        DeviceInput.MultiTouchEnabled = false;
        Driver.TouchDown(4, new Vector2(100, 100), atFrame: 1);
        Driver.TouchDown(7, new Vector2(900, 100), atFrame: 2);
        Driver.TouchUp(4, atFrame: 3);
        Driver.TouchDown(9, new Vector2(500, 500), atFrame: 5);
        var probe = AddProbe();
        Host.StepFrames(5);

        // Finger 7 came down while 4 was reported: it stays hidden for its whole life, so no touch
        // ever appears without its Began; finger 9 comes down with nothing reported and is seen.
        Assert.Equal(["1|4:Began", "2|4:Stationary", "3|4:Ended", "4|", "5|9:Began"], probe.Frames);
        Assert.Equal(1, DeviceInput.PointerCount);

        DeviceInput.MultiTouchEnabled = true;
        Driver.TouchDown(2, new Vector2(1, 1));
        Host.StepFrame();
        // Finger 7 was never lifted, yet the count is 2, fingers 9 and 2: turning multi-touch back
        // on does not reveal a touch that began hidden.
        Assert.Equal(2, DeviceInput.TouchCount);
    }

    [Fact]
    public void TurningMultiTouchOffWhileTwoFingersAreDownKeepsTheFirst()
    {
        Driver.TouchDown(0, new Vector2(1, 1));
        Driver.TouchDown(1, new Vector2(2, 2));
        Host.StepFrame();
        Assert.Equal(2, DeviceInput.TouchCount);
        DeviceInput.MultiTouchEnabled = false;
        // The setting is applied to fingers already down by the next step.
        Host.StepFrame();
        Assert.Equal(0, Assert.Single(DeviceInput.Touches.ToArray()).FingerId);
    }

    [Theory]
    [InlineData(10, 0f, 2)] // quick and in place: a double tap
    [InlineData(40, 0f, 1)] // more than half a second apart
    [InlineData(10, 300f, 1)] // far from the first tap
    public void TapCountCountsQuickTapsInOnePlace(int framesBetween, float offset, int expected)
    {
        Driver.Tap(new Vector2(300, 300), atFrame: 1);
        // The second tap starts on frame 12 or 42, about 0.18 s or 0.68 s after the first one
        // started.
        Driver.Tap(new Vector2(300 + offset, 300), atFrame: 2 + framesBetween);
        // Stops on the very frame in which the second tap begins, which is where its count is
        // read.
        Host.StepFrames(2 + framesBetween);
        Assert.Equal(TouchPhase.Began, DeviceInput.GetTouch(0).Phase);
        Assert.Equal(expected, DeviceInput.GetTouch(0).TapCount);
    }

    [Fact]
    public void DragMovesInAStraightLineAndLifts()
    {
        Driver.Drag(new Vector2(0, 0), new Vector2(100, 50), moveFrames: 4, fingerId: 2);
        var positions = new List<(TouchPhase, Vector2)>();
        // Six frames: one for the press, four for the moves and one for the lift.
        for (var i = 0; i < 6; i++)
        {
            Host.StepFrame();
            var t = DeviceInput.GetTouch(0);
            positions.Add((t.Phase, t.Position));
        }

        // Each move covers a quarter of the way, (25, 12.5). The last one reaches the end point,
        // and the lift follows in a frame of its own without moving.
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(0, 0)), (TouchPhase.Moved, new Vector2(25, 12.5f)), (TouchPhase.Moved, new Vector2(50, 25)),
             (TouchPhase.Moved, new Vector2(75, 37.5f)), (TouchPhase.Moved, new Vector2(100, 50)), (TouchPhase.Ended, new Vector2(100, 50))],
            positions);
    }

    [Fact]
    public void PointersGiveAnEventSystemEachFingerAndTheMouse()
    {
        Driver.TouchDown(5, new Vector2(10, 20));
        Driver.Click(new Vector2(300, 400));
        Host.StepFrame();
        var pointers = DeviceInput.Pointers.ToArray();
        // Touches come before mouse buttons in the list.
        Assert.Equal([5, PointerState.MouseLeftId], pointers.Select(p => p.Id));
        Assert.All(pointers, p => Assert.True(p.WasPressedThisFrame && p.IsDown && !p.WasReleasedThisFrame));
        Assert.True(pointers[0].IsTouch);
        Assert.Equal(new Vector2(300, 400), pointers[1].Position);

        Driver.TouchUp(5);
        Driver.MouseDown(1);
        Host.StepFrame();
        pointers = DeviceInput.Pointers.ToArray();
        // Click released the left button by itself in this frame. Released pointers stay listed
        // for the frame of their release, so a reader can still see it.
        Assert.Equal([5, PointerState.MouseLeftId, PointerState.MouseRightId], pointers.Select(p => p.Id));
        Assert.True(pointers[0].WasReleasedThisFrame && !pointers[0].IsDown);
        Assert.True(pointers[1].WasReleasedThisFrame && !pointers[1].IsDown);
        Assert.True(pointers[2].WasPressedThisFrame);
    }

    [Fact]
    public void EventsForAFingerThatIsNotDownAreReportedAndIgnored()
    {
        Driver.TouchMove(1, new Vector2(5, 5));
        Driver.TouchUp(2);
        Host.StepFrame();
        Assert.Equal(0, DeviceInput.TouchCount);
        var problems = Problems();
        // One problem is logged for each stray event, in the order they were sent, and the step
        // itself does not fail.
        Assert.Equal(2, problems.Length);
        Assert.Contains("finger 1", problems[0], StringComparison.Ordinal);
        Assert.Contains("finger 2", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void BadQueriesAndBadEventsFailWithAClearMessage()
    {
        Host.StepFrame();
        var touch = Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInput.GetTouch(0));
        Assert.Contains("0 touches", touch.Message, StringComparison.Ordinal);
        // Bad coordinates and negative finger ids are refused when the event is created, before it
        // can be queued.
        Assert.Throws<ArgumentException>(() => InputEvent.TouchDown(0, new Vector2(float.NaN, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputEvent.TouchDown(-1, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInput.GetMouseButton(3));
        // A default event never went through those creation checks, so Schedule has to refuse it
        // itself.
        Assert.Throws<ArgumentException>(() => Driver.Schedule(default(InputEvent)));
    }
}
