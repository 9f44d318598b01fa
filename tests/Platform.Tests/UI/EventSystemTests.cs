/*
 * Covers how the EventSystem turns touches and mouse moves into enter, exit, down, up, click and
 * drag calls, and how a Button answers them. UiFixture supplies the canvas and the event system,
 * and recorders put on the elements write each call as "Name.Event" into one shared log. Play
 * feeds a script of touches to the host, one entry per frame, and input takes effect only when a
 * frame is stepped. The tests then compare the log, whose order counts, along with click counts,
 * selection states and the problems the host logged.
 */
using System.Globalization;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class EventSystemTests : HostTestBase
{
    private readonly UiFixture ui;
    /// <summary>
    /// Shared by the recorders of a test, so it shows the order of calls across objects. xUnit
    /// makes a new instance of the class per test, so each starts with an empty log.
    /// </summary>
    private readonly CallLog log = new();

    public EventSystemTests()
    {
        // Done in the body so that the HostTestBase constructor has run first.
        ui = new UiFixture();
    }

    /// <summary>
    /// A spans x 100 to 300 and B x 400 to 600, so 150 is on A and 500 on B. The up goes to the
    /// object that was pressed, wherever the finger lifts. A move of 20 pixels still clicks; one of
    /// 30 is a drag, and returning to the start does not bring the click back. On a button that is
    /// not interactable the recorder still gets its Click, and only OnClick stays silent.
    /// </summary>
    public static TheoryData<string, string[], bool, string, int> ClickRules => new()
    {
        // rule, one entry of touches per frame ("down x y", "move x y", "up x y"), button interactable => events, clicks
        { "down and up on the button", ["down 150 150", "up 150 150"], true, "A.Down A.Up A.Click", 1 },
        { "down on the button, up elsewhere", ["down 150 150", "move 500 150", "up 500 150"], true, "A.Down A.Up", 0 },
        { "down elsewhere, up on the button", ["down 500 150", "move 150 150", "up 150 150"], true, "B.Down B.Up", 0 },
        { "moved less than the drag threshold", ["down 150 150", "move 170 150", "up 170 150"], true, "A.Down A.Up A.Click", 1 },
        { "moved past the drag threshold and back", ["down 150 150", "move 180 150", "move 150 150", "up 150 150"], true, "A.Down A.Up", 0 },
        { "a button that is not interactable", ["down 150 150", "up 150 150"], false, "A.Down A.Up A.Click", 0 },
        { "held over several frames", ["down 150 150", "", "", "up 150 150"], true, "A.Down A.Up A.Click", 1 },
    };

    [Theory]
    [MemberData(nameof(ClickRules))]
    public void AClickNeedsDownAndUpOnTheSameInteractableButtonWithoutADrag(string rule, string[] frames, bool interactable, string expectedEvents, int expectedClicks)
    {
        var a = ui.AddButton("A", new Rect(100, 100, 200, 100));
        ui.AddRecorder<PressRecorder>(a, log);
        var b = ui.AddImage("B", new Rect(400, 100, 200, 100));
        ui.AddRecorder<PressRecorder>(b, log);
        a.Interactable = interactable;
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);

        Play(frames);

        Assert.True(expectedEvents == string.Join(" ", log.Calls), $"{rule}: {log}");
        // The rule is part of the message so that a failure names its row.
        Assert.True(expectedClicks == clicks, $"{rule}: {clicks} clicks");
    }

    [Fact]
    public void AFingerEntersWhatItTouchesFollowsItWhileDownAndExitsWhenLifted()
    {
        var parent = ui.AddPanel("P", new Rect(0, 0, 1000, 400));
        ui.AddRecorder<PointerRecorder>(parent, log);
        var a = ui.AddImage("A", new Rect(100, 100, 200, 100), parent);
        ui.AddRecorder<PointerRecorder>(a, log);
        var b = ui.AddImage("B", new Rect(400, 100, 200, 100), parent);
        ui.AddRecorder<PointerRecorder>(b, log);

        Play(["down 150 150"]);
        // Enter goes from the touched object up through its parents, while the down stops at A,
        // although P has the same recorder.
        Assert.Equal(["A.Enter", "P.Enter", "A.Down"], log.Calls);
        log.Clear();
        Play(["move 450 150"]);
        // P holds both A and B, so it is neither exited nor entered again. The move of 300 pixels
        // also starts a drag, which stays with A, the object pressed, though the finger is now
        // over B.
        Assert.Equal(["A.Exit", "B.Enter", "A.BeginDrag", "A.Drag"], log.Calls);
        log.Clear();
        Play(["up 450 150"]);
        // Up and EndDrag go to A, where the press began, and the exits go to what lies under the
        // finger, B and then its parent.
        Assert.Equal(["A.Up", "A.EndDrag", "B.Exit", "P.Exit"], log.Calls);
    }

    [Fact]
    public void TheMouseHoversInAndOutWithoutReenteringACommonParent()
    {
        var parent = ui.AddPanel("P", new Rect(0, 0, 1000, 400));
        ui.AddRecorder<PointerRecorder>(parent, log);
        ui.AddRecorder<PointerRecorder>(ui.AddImage("A", new Rect(100, 100, 200, 100), parent), log);
        ui.AddRecorder<PointerRecorder>(ui.AddImage("B", new Rect(400, 100, 200, 100), parent), log);
        // C lies outside P and has no recorder: moving there exits P, and only the pointer queries
        // below can show that C was entered.
        var plainArea = ui.AddImage("C", new Rect(1200, 100, 200, 100));

        Host.Input.MouseMove(new Vector2(150, 150));
        Host.StepFrame();
        Host.Input.MouseMove(new Vector2(450, 150));
        Host.StepFrame();
        Host.Input.MouseMove(new Vector2(1300, 150));
        Host.StepFrame();
        // One more frame with the mouse at rest, which must add nothing to the log.
        Host.StepFrame();

        Assert.Equal(["A.Enter", "P.Enter", "A.Exit", "B.Enter", "B.Exit", "P.Exit"], log.Calls);
        Assert.True(ui.EventSystem.IsPointerOverUiObject());
        // The mouse has the pointer id -1; touches go by their finger number, from 0.
        Assert.Same(plainArea.SceneObject, ui.EventSystem.GetPointerData(-1)!.PointerEnter);
    }

    [Fact]
    public void ADragPastTheThresholdGoesToTheNearestDragHandlerWhichTakesThePressOver()
    {
        var list = ui.AddImage("List", new Rect(0, 0, 600, 600));
        ui.AddRecorder<PointerRecorder>(list, log);
        var row = ui.AddButton("Row", new Rect(0, 0, 600, 100), list.RectTransform);
        ui.AddRecorder<PressRecorder>(row, log);
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);

        // The gesture takes six frames: one for the down, four moves, which give the four
        // List.Drag calls, and one for the lift.
        Host.Input.Drag(new Vector2(300, 50), new Vector2(300, 150), moveFrames: 4);
        Host.StepFrame();
        Assert.Equal(SelectionState.Pressed, row.CurrentSelectionState);
        Host.StepFrames(5);

        // List receives BeginDrag before Row gets its Up, and that early Up ends the press, so the
        // lift brings no click. Enter and exit calls are filtered out because they are not what is
        // tested here.
        Assert.Equal(
            ["Row.Down", "List.BeginDrag", "Row.Up", "List.Drag", "List.Drag", "List.Drag", "List.Drag", "List.EndDrag"],
            log.Calls.Where(c => !c.EndsWith(".Enter", StringComparison.Ordinal) && !c.EndsWith(".Exit", StringComparison.Ordinal)));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, row.CurrentSelectionState);
    }

    [Fact]
    public void WhatGoesAwayUnderAHeldFingerIsExitedAndAPressedObjectDestroyedMidPressIsSkipped()
    {
        var pedal = ui.AddImage("Pedal", new Rect(100, 100, 200, 100));
        ui.AddRecorder<PointerRecorder>(pedal, log);
        var other = ui.AddImage("Other", new Rect(400, 100, 200, 100));
        ui.AddRecorder<PointerRecorder>(other, log);
        Play(["down 150 150", ""]);
        // Hidden under a finger that stays down, the pedal logs neither an exit nor an up, yet the
        // pointer must stop counting as over the UI.
        pedal.SceneObject.SetActive(false);
        Play([""]);
        Assert.Equal(["Pedal.Enter", "Pedal.Down"], log.Calls);
        Assert.False(ui.EventSystem.IsPointerOverUiObject(0));
        Play(["up 150 150"]);

        log.Clear();
        Play(["down 450 150"]);
        EngineObject.Destroy(other.SceneObject);
        // The empty frame lets the event system run once with the pressed object destroyed before
        // the finger lifts. Neither frame may call a handler or log a problem.
        Play(["", "up 450 150"]);
        Assert.Equal(["Other.Enter", "Other.Down"], log.Calls);
        Assert.Empty(Problems());
    }

    [Fact]
    public void DisablingTheEventSystemMidPressForgetsThePressWithoutAPointerUp()
    {
        var button = ui.AddButton("A", new Rect(100, 100, 200, 100));
        ui.AddRecorder<PressRecorder>(button, log);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Play(["down 150 150"]);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);

        ui.EventSystem.Enabled = false;
        // None of these touches may reach the button while the event system is off; the single
        // A.Down in the log is from before.
        Play(["up 150 150", "down 150 150", "up 150 150"]);

        Assert.Equal(["A.Down"], log.Calls);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        Assert.False(button.IsPointerDown);
        // The pointer's data is dropped with the press, so nothing of it is left to resume when
        // the system comes back on.
        Assert.Null(ui.EventSystem.GetPointerData(0));

        // Back on, the next tap is a tap like any other; a finger held through the switch starts nothing.
        Host.Input.TouchDown(1, new Vector2(160, 160));
        Host.StepFrame();
        ui.EventSystem.Enabled = true;
        Play(["down 150 150", "up 150 150"]);
        Host.Input.TouchUp(1);
        Host.StepFrame();
        // The first A.Down is from before the switch and the other three calls are finger 0's tap.
        // Finger 1 lay on the same button, so taking it as a press would have added a further
        // down.
        Assert.Equal(["A.Down", "A.Down", "A.Up", "A.Click"], log.Calls);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHandlerThatSwitchesTheEventSystemOffStopsTheRestOfThePress()
    {
        var button = ui.AddButton("A", new Rect(100, 100, 200, 100));
        ui.AddRecorder<PressRecorder>(button, log);
        // Up is handled before the click, so switching the system off in OnPointerUp must hold
        // back both the Click call and OnClick.
        button.SceneObject.AddComponent<SwitchOffOnUp>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Play(["down 150 150", "up 150 150"]);

        Assert.Equal(0, clicks);
        Assert.Equal(["A.Down", "A.Up"], log.Calls);
        Assert.False(ui.EventSystem.Enabled);
    }

    [Fact]
    public void ACancelledTouchReleasesWithoutAClick()
    {
        var button = ui.AddButton("A", new Rect(100, 100, 200, 100));
        ui.AddRecorder<PressRecorder>(button, log);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Input.TouchDown(0, new Vector2(150, 150));
        Host.StepFrame();
        Host.Input.TouchCancel(0);
        Host.StepFrame();

        // A cancelled touch still sends the up, so that whatever was pressed can let go, but no
        // click, although the finger never left the button.
        Assert.Equal(["A.Down", "A.Up"], log.Calls);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
    }

    [Fact]
    public void ASecondEventSystemDisablesItselfWithAWarning()
    {
        var second = new SceneObject("Another").AddComponent<EventSystem>();

        Assert.False(second.Enabled);
        Assert.Same(ui.EventSystem, EventSystem.Current);
        Assert.Contains(Problems(), p => p.Contains("already an event system", StringComparison.Ordinal));

        // Destroyed at once rather than by Destroy, because the next line already expects Current
        // to be cleared.
        EngineObject.DestroyImmediate(ui.EventSystem.SceneObject);
        Assert.Null(EventSystem.Current);
        // The second system does not step in by itself when the first goes; it becomes Current
        // only once it is enabled again.
        second.Enabled = true;
        Assert.Same(second, EventSystem.Current);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var button = ui.AddButton("A", new Rect(100, 100, 200, 100));
        var heard = 0;
        // Added first, so that the second listener is heard only if the invocation carries on past
        // the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => heard++);
        Play(["down 150 150", "up 150 150"]);
        Assert.Equal(1, heard);
        Assert.Contains(Problems(), p => p.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVisualStateHookRunsAtEnableAndOnEveryChangeAndTheTintFadesOnUnscaledTime()
    {
        var obj = UiFixture.Place(RectTransform.Create("A", ui.Root), new Rect(100, 100, 200, 100)).SceneObject;
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<StateRecordingButton>();
        // Scaled time stands still from here, so the tint can reach its goal only by unscaled
        // time.
        Platform.Timing.Time.TimeScale = 0f;

        Play(["down 150 150"]);
        Host.StepFrames(7);
        Assert.True(image.Tint.ApproximatelyEquals(button.Colors.PressedColor, 1e-4f), image.Tint.ToString());
        Play(["up 150 150"]);
        // One frame after the lift the fade back is still under way; seven more frames complete
        // it.
        Assert.True(image.IsCrossFading);
        Host.StepFrames(7);
        Assert.Equal(Color.White, image.Tint);

        // No frame is stepped from here on: each of these changes must reach the hook at once.
        // Adding the group changes no state; switching it off disables the button just as its own
        // flag does.
        button.Interactable = false;
        var group = ui.Root.SceneObject.AddComponent<CanvasGroup>();
        button.Interactable = true;
        group.Interactable = false;
        group.Interactable = true;

        // The press gives Highlighted on enter and then Pressed, and the lift gives Highlighted
        // and then Normal on exit. The two pairs of Disabled and Normal come from the button's
        // flag and from the group's. Only the transition at enable is instant.
        Assert.Equal(
            ["Normal instant", "Highlighted", "Pressed", "Highlighted", "Normal", "Disabled", "Normal", "Disabled", "Normal"],
            button.Log.Calls);
    }

    /// <summary>
    /// Plays one entry per frame with finger 0; an empty entry only steps the frame, leaving the
    /// finger as it was. The point is parsed before the command is looked at, so every command,
    /// "up" included, needs both coordinates. Parsing is invariant, so that scripts read alike
    /// under any culture.
    /// </summary>
    private void Play(string[] frames)
    {
        foreach (var frame in frames)
        {
            if (frame.Length > 0)
            {
                var parts = frame.Split(' ');
                var point = new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture));
                switch (parts[0])
                {
                    case "down":
                        Host.Input.TouchDown(0, point);
                        break;
                    case "move":
                        Host.Input.TouchMove(0, point);
                        break;
                    case "up":
                        Host.Input.TouchUp(0, point);
                        break;
                    default:
                        throw new ArgumentException("Unknown frame \"" + frame + "\".", nameof(frames));
                }
            }

            Host.StepFrame();
        }
    }

    /// <summary>
    /// Turns the event system off from inside its own dispatch, between the up and the click.
    /// </summary>
    private sealed class SwitchOffOnUp : Behaviour, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => EventSystem.Current!.Enabled = false;
    }

    private sealed class StateRecordingButton : Button
    {
        /// <summary>
        /// Filled by an initialiser because the button makes its first transition while
        /// AddComponent is still running, before a test could assign a log.
        /// </summary>
        [NotAuthored]
        public CallLog Log { get; set; } = new();

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            // The base call comes first so that the tint is really applied; the log only adds to
            // it.
            base.DoStateTransition(state, instant);
            Log.Add(instant ? state + " instant" : state.ToString());
        }
    }

    // Two fingers come down in one frame; the first one's press takes away the cover over the second one's
    // place: the second finger presses what lies there once the first press is handled.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFingerIsHitTestedAfterTheHandlersOfTheFingersBeforeIt(bool firstRemovesTheCover)
    {
        // Cover is added after Under in the same place, so it lies on top and takes the hit until
        // it is hidden.
        var opener = ui.AddImage("First", new Rect(100, 100, 100, 100));
        ui.AddRecorder<PointerRecorder>(opener, log);
        var under = ui.AddImage("Under", new Rect(400, 100, 100, 100));
        ui.AddRecorder<PointerRecorder>(under, log);
        var cover = ui.AddImage("Cover", new Rect(400, 100, 100, 100));
        ui.AddRecorder<PointerRecorder>(cover, log);
        if (firstRemovesTheCover)
        {
            // Hiding happens in First's down handler, so the second finger finds Under only if it
            // is hit-tested after that handler has run.
            opener.SceneObject.AddComponent<HideOnDown>().Target = cover.SceneObject;
        }

        // Both touches are queued before a single step, so they are handled within the same frame,
        // finger 0 first.
        Host.Input.TouchDown(0, new Vector2(150, 150));
        Host.Input.TouchDown(1, new Vector2(450, 150));
        Host.StepFrame();

        var second = firstRemovesTheCover ? "Under" : "Cover";
        Assert.Equal(["First.Enter", "First.Down", second + ".Enter", second + ".Down"], log.Calls);
        Assert.Same(firstRemovesTheCover ? under.SceneObject : cover.SceneObject, ui.EventSystem.GetPointerData(1)!.PointerCurrentRaycast.Object);

        // Held still, both fingers stay on what they pressed, frame after frame.
        log.Clear();
        Host.StepFrames(3);
        Assert.Empty(log.Calls);
        Assert.Same(opener.SceneObject, ui.EventSystem.GetPointerData(0)!.PointerCurrentRaycast.Object);
        Host.Input.TouchUp(0);
        Host.Input.TouchUp(1);
        Host.StepFrame();
    }

    /// <summary>
    /// Deactivates its target as soon as it is pressed. Target must be set before the first touch,
    /// since the handler uses it without a null check.
    /// </summary>
    private sealed class HideOnDown : Behaviour, IPointerDownHandler
    {
        [NotAuthored]
        public SceneObject? Target { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Target!.SetActive(false);
    }
}
