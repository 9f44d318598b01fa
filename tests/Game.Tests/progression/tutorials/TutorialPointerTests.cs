/*
 * Drives tutorial pointers through a running host and checks what the player would see and be able
 * to tap. Most tests add buttons to a menu, open the message box, whose blocking panel then covers
 * the menu, and ask TutorialManager for a pointer. A frame must be stepped before the overlay is
 * checked or tapped, because it is laid over its button in an update. Taps go through the driver,
 * and the shared log records which button or callback answered. Pointers made with PointToObject
 * need no box, and the tests of pure geometry use them for that reason.
 */
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>Pointers at screen-space buttons: the frame, the line, the overlay above the box's blocking panel, the pulse, and their removal.</summary>
public sealed class TutorialPointerTests : TutorialUiTestBase
{
    /// <summary>
    /// The two ways a running step can end, which differ in what happens to the message box.
    /// </summary>
    public enum Removal
    {
        NextStep,
        StopTutorial,
    }

    /// <summary>
    /// What disappears under a live pointer: its button, the menu holding the button, or the box
    /// the line starts from.
    /// </summary>
    public enum Loss
    {
        TargetDestroyed,
        MenuClosed,
        BoxClosed,
    }

    [Fact]
    public void ASelectablePointerPutsAnOverlayOverTheButtonAboveTheBoxAndPressingItPressesTheButton()
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f));
        ShowAndSettle();

        var pointer = TutorialManager.PointToButton(button, true, null);

        Assert.NotNull(pointer);
        Assert.Same(button, pointer.Button);
        Assert.Same(Box.ContentRoot, pointer.Origin);
        // The manager keeps the live pointers in this list, and the removal tests wait for or
        // check its emptying.
        Assert.Equal([pointer], TutorialsManager.Pointers);

        // The frame stands 5 out of the button on each side; the line lies in the menu just below the button.
        var frame = pointer.Image!;
        Assert.Equal(TutorialPointer.SelectionImageName, frame.Name);
        Assert.Same(button.RectTransform, frame.RectTransform.Parent);
        Assert.Equal(button.RectTransform.Rect.Size + new Vector2(10f, 10f), frame.RectTransform.Rect.Size);
        Assert.Same(TutorialsManager.SelectionSprite, frame.Sprite);
        Assert.Equal(ImageType.Sliced, frame.Type);
        var line = pointer.Line!;
        Assert.Same(Menu.RectTransform, line.RectTransform.Parent);
        // One place before the button among the menu's children, so the line is drawn behind it.
        Assert.Equal(button.RectTransform.GetSiblingIndex() - 1, line.RectTransform.GetSiblingIndex());
        Assert.Same(pointer, line.Pointer);

        // Made after the pointer was added, the overlay takes no touches until the next update lays it over the button.
        var overlay = pointer.OverlayButton!;
        Assert.Equal(TutorialManager.OverlayButtonName, overlay.Name);
        Assert.Equal(0f, overlay.RectTransform.Rect.Width);
        Host.StepFrame();

        // The last child is drawn on top, which is what lets the overlay take touches ahead of the
        // box's blocking panel.
        Assert.Equal(TutorialManager.OverlayButtonName, OverlayChildren()[^1]);
        AssertCovers(button.RectTransform, overlay.RectTransform);
        // Fully transparent, so the player still sees the real button while the overlay takes the
        // press.
        Assert.Equal(0f, overlay.Image!.Color.A);
        // The driver names what stands in the way of a tap on the button, here the overlay and no
        // longer the blocking panel.
        Assert.Contains(TutorialManager.OverlayButtonName, Driver.FindTapProblem(button, out _) ?? string.Empty);

        Driver.Tap(overlay);

        // The exact list shows that one tap on the overlay presses the button once.
        Assert.Equal(["Start.clicked"], Log.Where("Start."));
        Assert.Empty(Problems());
    }

    [Fact]
    public void APointerThatIsNotSelectableLeavesTheButtonBehindTheBlockingPanel()
    {
        var button = AddMenuButton("Locked", new Vector2(0f, -100f));
        ShowAndSettle();

        var pointer = TutorialManager.PointToButton(button, false, null)!;
        // Thirty frames give a pulse time to show, so the unchanged scale below means that this
        // button does not pulse.
        Host.StepFrames(30);

        Assert.NotNull(pointer.Image);
        Assert.NotNull(pointer.Line);
        Assert.Null(pointer.OverlayButton);
        Assert.Empty(Named(TutorialManager.OverlayButtonName));
        Assert.Equal(Vector3.One, button.RectTransform.LocalScale);
        Assert.Contains("BlockingPanel", Driver.FindTapProblem(button, out var centre) ?? string.Empty);
        // The tap goes to the point on the screen and not to the button, so whatever lies on top
        // receives it.
        Driver.TapScreen(centre);
        Assert.Empty(Log.Where("Locked."));
    }

    [Fact]
    public void TwoPointedButtonsGetAnOverlayEachAndEachPressRunsItsOwnCallback()
    {
        var left = AddMenuButton("Left", new Vector2(-100f, -100f));
        var right = AddMenuButton("Right", new Vector2(100f, -100f));
        ShowAndSettle();

        var pointers = new[]
        {
            TutorialManager.PointToButton(left, true, () => Log.Add("callback.left"))!,
            TutorialManager.PointToButton(right, true, () => Log.Add("callback.right"))!,
        };
        Host.StepFrame();

        Assert.Equal(2, Named(TutorialManager.OverlayButtonName).Length);
        // The right button is pressed first, against the order of creation, so the log shows that
        // each overlay is tied to its own callback. It also shows that the first press leaves the
        // other overlay usable.
        Driver.Tap(pointers[1].OverlayButton!);
        Driver.Tap(pointers[0].OverlayButton!);

        // A callback stands in for the button's own press.
        Assert.Equal(["callback.right", "callback.left"], Log.Where("callback."));
        Assert.Empty(Log.Where("Left."));
        Assert.Empty(Log.Where("Right."));
    }

    [Fact]
    public void PointingAtSeveralButtonsRefusesAMissingOneAndPointsAtTheOthersInOrder()
    {
        var first = AddMenuButton("First", new Vector2(-100f, -100f));
        var gone = AddMenuButton("Gone", new Vector2(0f, -100f));
        var last = AddMenuButton("Last", new Vector2(100f, -100f));
        // Gives a second kind of missing button: a reference that is not null but whose object has
        // been destroyed. Both kinds must be refused.
        Platform.Scenes.EngineObject.Destroy(gone.SceneObject);
        Host.StepFrame();
        ShowAndSettle();

        var pointers = TutorialManager.PointToButtons([first, gone, null, last], true);
        Host.StepFrame();

        // The result keeps the length and order of the input, with null where a button was
        // refused, so callers can match the two by index.
        Assert.Equal(4, pointers.Length);
        Assert.Same(first, pointers[0]!.Button);
        Assert.Null(pointers[1]);
        Assert.Null(pointers[2]);
        Assert.Same(last, pointers[3]!.Button);
        Assert.Equal(2, Problems().Count(p => p.Contains("Unable to show pointer because the button is null.", StringComparison.Ordinal)));
        Driver.Tap(pointers[3]!.OverlayButton!);
        Driver.Tap(pointers[0]!.OverlayButton!);
        Assert.Equal(["Last.clicked", "First.clicked"], Log.Calls.Where(c => c.EndsWith(".clicked", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutTheMessageBoxNoButtonIsPointedAtButAnObjectCanBe()
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f));
        // A button outside any menu, to show that the refusal does not depend on where the button
        // is.
        var worldButton = new SceneObject("World").AddComponent<UlvaneEngine.Gui.Components.Button>();

        Assert.False(TutorialManager.CanCreatePointer());
        Assert.Null(TutorialManager.PointToButton(button, true, null));
        Assert.Null(TutorialManager.PointToButton(worldButton, true, null));
        // CanCreatePointer reports the problem itself, so its own call and the two refused calls
        // make three.
        Assert.Equal(3, Problems().Count(p => p.Contains("Unable to show pointer because the tutorial message box is null.", StringComparison.Ordinal)));
        Assert.Empty(TutorialsManager.Pointers);

        // The caller gives the origin here, so no box is needed to start the line from. Such a
        // pointer gets no overlay.
        var pointer = TutorialManager.PointToObject(button.RectTransform, Menu.RectTransform!);
        Assert.Equal([pointer], TutorialsManager.Pointers);
        Assert.Null(pointer.OverlayButton);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.2f, true)]
    public void TheOverlayIsLaidOverTheButtonAgainOnlyWhenTheButtonMovedATenthOfAUnitOrMore(float move, bool isReplaced)
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f));
        ShowAndSettle();
        // The overlay is first laid in the frame below, so its resting place can only be read
        // after that.
        var overlay = TutorialManager.PointToButton(button, true, null)!.Overlay!;
        Host.StepFrame();
        var placed = overlay.Position;

        button.RectTransform.Position += new Vector3(move, 0f, 0f);
        Host.StepFrame();

        var expected = isReplaced ? button.RectTransform.Position : placed;
        // The limit is on the squared distance, so it allows 0.0001 units. A shift of 0.05 squares
        // to 0.0025 and would be caught, so the small moves really prove that the overlay stayed.
        Assert.True((overlay.Position - expected).SqrMagnitude < 1e-8f, $"The overlay is at {overlay.Position}, not at {expected}.");
        if (isReplaced)
        {
            AssertCovers(button.RectTransform, overlay);
        }
    }

    [Theory]
    [InlineData(Removal.NextStep)]
    [InlineData(Removal.StopTutorial)]
    public void AStepChangeOrAStopRemovesThePointersAndTheButtonStopsPulsing(Removal removal)
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f));
        // A scale other than one shows that the pulse is relative to the button's own scale and
        // that removal restores that scale, not a fixed one.
        button.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var a = Step("A");
        // The message has to come first, because a button cannot be pointed at without the box.
        a.WhenEntered = () =>
        {
            a.ShowMessage("Press start.", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 600f);
            TutorialManager.PointToButton(button, true, null);
        };
        // B does nothing on entry, so any pointer left after the step change could only be the one
        // made by A.
        Register("T", a, Step("B"));
        TutorialManager.StartTutorial("T");
        var pointer = (TutorialPointer)TutorialsManager.Pointers.Single();
        var largest = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            Host.StepFrame();
            largest = Math.Max(largest, button.RectTransform.LocalScale.X);
        }

        // The button pulses from its own scale up to 1.1 times it.
        Assert.InRange(largest, 0.54f, 0.55f + 1e-4f);

        if (removal == Removal.NextStep)
        {
            TutorialManager.GoToNextStep();
        }
        else
        {
            TutorialManager.StopTutorial();
        }

        Host.StepFrames(30);

        Assert.Empty(TutorialsManager.Pointers);
        // The reference taken before the removal is used, because the manager's list no longer
        // leads to the pointer's parts.
        Assert.False(pointer.Overlay.IsAlive());
        Assert.False(pointer.Image.IsAlive());
        Assert.False(pointer.Line.IsAlive());
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), button.RectTransform.LocalScale);
        Assert.Empty(Named(TutorialManager.OverlayButtonName));

        // A step change leaves the box open, and the button behind its panel; a stop closes it.
        if (removal == Removal.NextStep)
        {
            Assert.NotNull(TutorialStep.MessageBox);
            Assert.Contains("BlockingPanel", Driver.FindTapProblem(button, out _) ?? string.Empty);
        }
        else
        {
            Assert.Null(TutorialStep.MessageBox);
            // With the box gone the button itself can be tapped again, without an overlay or a
            // callback in between.
            Driver.Tap(button);
            Assert.Equal(["Start.clicked"], Log.Where("Start."));
        }
    }

    [Theory]
    [InlineData(Loss.TargetDestroyed)]
    [InlineData(Loss.MenuClosed)]
    [InlineData(Loss.BoxClosed)]
    public void APointerWhoseButtonOrBoxIsGoneDestroysItselfAtTheNextUpdate(Loss loss)
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f));
        ShowAndSettle();
        var pointer = TutorialManager.PointToButton(button, true, null)!;
        // Logs whether the event hands over this very pointer. The exact list below also requires
        // that it is raised only once.
        pointer.OnDestroyed += p => Log.Add($"pointer.destroyed:{ReferenceEquals(p, pointer)}");
        Host.StepFrame();

        switch (loss)
        {
            case Loss.TargetDestroyed:
                Platform.Scenes.EngineObject.Destroy(button.SceneObject);
                break;
            case Loss.MenuClosed:
                Menus.DeactivateMenu();
                break;
            case Loss.BoxClosed:
                TutorialStep.CloseMessageBox();
                break;
        }

        // Waits for the list to empty, for at most 120 frames, so the three kinds of loss need not
        // take the same number of frames.
        Host.StepUntil(() => TutorialsManager.Pointers.Count == 0, 120, "the pointer to go");
        Host.StepFrame();

        Assert.Equal(["pointer.destroyed:True"], Log.Where("pointer."));
        Assert.False(pointer.Overlay.IsAlive());
        Assert.False(pointer.Line.IsAlive());
        Assert.Empty(Named(TutorialManager.OverlayButtonName));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The zero row shows that the usual 5 can be replaced. The row 1, 2, 3, 4 differs on each
    /// side, so two sides that were swapped would not pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(5f, 5f, 5f, 5f)]
    [InlineData(1f, 2f, 3f, 4f)]
    public void TheSelectionFrameStandsOutOfTheTargetByItsPadding(float minX, float minY, float maxX, float maxY)
    {
        var button = AddMenuButton("Start", new Vector2(0f, -100f), new Vector2(120f, 60f));
        var pointer = TutorialManager.PointToObject(button.RectTransform, Menu.RectTransform!);

        // Equal sides go through the overload with one number and unequal ones through the pair,
        // so both are covered. Exact comparison works because the values come straight from the
        // rows.
        if (minX == minY && minX == maxX && minX == maxY)
        {
            pointer.SetSelectionFramePadding(minX);
        }
        else
        {
            pointer.SetSelectionFramePadding(new Vector2(minX, minY), new Vector2(maxX, maxY));
        }

        // In the target's own units: its lower left corner less the minimum, its upper right plus the maximum.
        var target = button.RectTransform;
        var frame = pointer.Image!.RectTransform;
        // The corners go from the frame's space to the world and back into the target's, so the
        // check does not depend on how the frame is anchored. For the 120 by 60 button, paddings
        // 1, 2, 3 and 4 make a frame of 124 by 66.
        var lowerLeft = target.InverseTransformPoint(frame.TransformPoint(new Vector3(frame.Rect.XMin, frame.Rect.YMin, 0f)));
        var upperRight = target.InverseTransformPoint(frame.TransformPoint(new Vector3(frame.Rect.XMax, frame.Rect.YMax, 0f)));
        Assert.Equal(target.Rect.XMin - minX, lowerLeft.X, 3);
        Assert.Equal(target.Rect.YMin - minY, lowerLeft.Y, 3);
        Assert.Equal(target.Rect.XMax + maxX, upperRight.X, 3);
        Assert.Equal(target.Rect.YMax + maxY, upperRight.Y, 3);
        // The frame must not take touches, or it would get in the way of the button it surrounds.
        Assert.False(pointer.Image.RaycastTarget);
    }

    /// <summary>
    /// The angles are in degrees, counter-clockwise from the right. The last row gives a length of
    /// about 141.42, the diagonal of 100 by 100.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 0f)]
    [InlineData(-200f, 0f, 180f)]
    [InlineData(0f, 120f, 90f)]
    [InlineData(0f, -120f, -90f)]
    [InlineData(100f, 100f, 45f)]
    public void TheLineRunsFromTheMiddleOfTheOriginToTheMiddleOfTheTarget(float dx, float dy, float angle)
    {
        var origin = AddMenuButton("Origin", new Vector2(-40f, 20f)).RectTransform;
        var target = AddMenuButton("Target", new Vector2(-40f + dx, 20f + dy)).RectTransform;
        var line = TutorialManager.PointToObject(target, origin).Line!;

        Host.StepFrame();

        var rect = line.RectTransform;
        // For the first row the centres are at -40 and 160 across in the menu, so the line's
        // middle is at 60 and its width is 200.
        Assert.True((rect.Position - ((origin.WorldCenter + target.WorldCenter) * 0.5f)).SqrMagnitude < 1e-8f, "The line is not halfway between the ends.");
        Assert.Equal(MathF.Sqrt((dx * dx) + (dy * dy)), rect.Rect.Width, 2);
        // Turning the right-hand vector and comparing its parts avoids comparing angles, where 180
        // and -180 mean the same direction.
        var along = rect.Rotation * Vector3.Right;
        Assert.Equal(MathF.Cos(angle * Mathf.Deg2Rad), along.X, 4);
        Assert.Equal(MathF.Sin(angle * Mathf.Deg2Rad), along.Y, 4);
        Assert.Equal(8f, rect.Rect.Height);
    }

    // The pulse goes on after the overlay was laid: the button is then up to 1.1 times the size it had.
    private static void AssertCovers(RectTransform button, RectTransform overlay)
    {
        var want = button.GetScreenRect();
        var got = overlay.GetScreenRect();
        // The centres may differ by less than 0.01, while the sizes may differ by the pulse's
        // factor either way. A button now 100 wide accepts an overlay from about 90.9 to 110,
        // since either may have been measured at the larger point of the pulse.
        Assert.True(
            (want.Center - got.Center).SqrMagnitude < 1e-4f && got.Width >= want.Width / 1.1f - 0.01f && got.Width <= want.Width * 1.1f + 0.01f
                && got.Height >= want.Height / 1.1f - 0.01f && got.Height <= want.Height * 1.1f + 0.01f,
            $"{overlay.Name} covers {got} on screen, the button {want}.");
    }
}
