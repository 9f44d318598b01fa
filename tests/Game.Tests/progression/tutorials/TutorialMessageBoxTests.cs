/*
 * Shows messages through the shared tutorial box and checks the box from its creation to its
 * closing. Shower is the step most tests show through; TutorialStep.MessageBox is the one shared
 * box, reused while open and null once closed. The box eases towards TargetPosition frame by
 * frame, so tests that need it at rest call ShowAndSettle, and tests of the slide act before it
 * arrives. Events are written to the log under a "box." prefix, which makes their order and
 * absence checkable.
 */
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Tutorials;
using UlvaneEngine.Core;

namespace Game.Tests.Progression.Tutorials;

/// <summary>The shared tutorial message box made from the shipped template: its placement, slide, buttons, blocking panel and closing.</summary>
public sealed class TutorialMessageBoxTests : TutorialUiTestBase
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The first four members are cast by number to TutorialMessageBoxOptions, so their order has
    /// to match its values. Unknown is never cast: the test passes 42 in its place.
    /// </summary>
    public enum Options
    {
        None,
        Ok,
        YesNo,
        Cancel,
        Unknown,
    }

    [Fact]
    public void AFreshBoxShowsTheTextInTheMiddleWithOneOkButtonThatOnlyRaisesTheButtonEvent()
    {
        var box = Shower.ShowMessage("Tap the start button.");

        Assert.NotNull(box);
        Assert.Same(box, TutorialStep.MessageBox);
        Assert.Equal("Tutorial", box.TitleText!.Text);
        Assert.Equal("Tap the start button.", box.MessageText!.Text);
        Assert.Equal(Centre, box.RectTransform.AnchorMin);
        Assert.Equal(Centre, box.RectTransform.AnchorMax);
        Assert.Equal(Centre, box.RectTransform.Pivot);
        Assert.Equal(Vector3.Zero, box.TargetPosition);
        // The overload without a width uses the default of 900, the same value a negative width
        // turns into. The 3 is the number of decimals compared.
        Assert.Equal(900f, box.MaxSize.X, 3);
        Assert.Equal(["Ok"], box.Buttons.Select(b => b.Text!.Text));
        Assert.True(box.ButtonRoot!.SceneObject.ActiveSelf);

        // The box and then its panel lie last among the overlays, the panel over the whole screen.
        Assert.Equal(["BlockingPanel", box.SceneObject.Name], OverlayChildren()[^2..]);
        Assert.Equal(Overlays.Rect.Size, box.RaycastBlockingPanel!.Rect.Size);

        box.OnButtonClicked += () => Log.Add("box.button");
        Press(box.Buttons[0]);
        Host.StepFrame();

        Assert.Equal(["box.button"], Log.Where("box."));
        // CloseAfterSelection was not set, so the press raises the event and leaves the box open.
        Assert.True(box.IsAlive());
        Assert.Same(box, TutorialStep.MessageBox);
    }

    [Fact]
    public void TheTextWrapsWithinTheMaximumWidthAndTheBoxGrowsAroundIt()
    {
        // Twelve repeats of 27 characters make 324, far too many for one line of 400 units, so the
        // text has to wrap.
        var box = Shower.ShowMessage(string.Concat(Enumerable.Repeat("Drive into the other cars. ", 12)), Centre, Vector2.Zero, 400f)!;
        Host.StepFrame();

        var message = box.MessageText!.RectTransform.Rect;
        Assert.Equal(400f, box.MaxSize.X, 3);
        Assert.Equal(400f, message.Width, 3);
        // A height above three times the font size cannot come from a single line, so it proves
        // the wrapping without fixing the number of lines.
        Assert.True(message.Height > 3 * box.MessageText.FontSize, $"The message is {message.Height} high: it did not wrap.");
        Assert.True(box.Size.X >= 400f && box.Size.Y > message.Height, $"The box is {box.Size}, smaller than its text.");
    }

    [Theory]
    [InlineData(-1f, 900f)]
    [InlineData(-0.5f, 900f)]
    [InlineData(0f, 0f)]
    [InlineData(650f, 650f)]
    public void OnlyANegativeMaximumWidthBecomesTheDefault(float maxWidth, float expected)
    {
        var box = Shower.ShowMessage(new TutorialMessage("M", "Text") { MaxWidth = maxWidth })!;

        // Zero is kept as a width of its own; only values below zero, such as -0.5, mean that none
        // was given.
        Assert.Equal(expected, box.MaxSizeRectangle!.Rect.Width, 3);
    }

    [Fact]
    public void AMessageAnchorsTheBoxAndSetsItsTargetWhileTheBoxStaysWhereItIsUntilItSlides()
    {
        var box = ShowAndSettle();
        var before = box.RectTransform.WorldCenter;
        var message = new TutorialMessage("M", "Top left") { Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(40f, -60f) };

        Assert.Same(box, Shower.ShowMessage(message));

        Assert.Equal(new Vector2(0f, 1f), box.RectTransform.AnchorMin);
        Assert.Equal(new Vector2(0f, 1f), box.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(0f, 1f), box.RectTransform.Pivot);
        Assert.Equal(new Vector3(40f, -60f, 0f), box.TargetPosition);
        // Anchors and pivot change what the anchored position is measured from, so that position
        // must be recomputed for the box to stay put. The limit of 1e-6 is squared: 0.001 units.
        Assert.True((box.RectTransform.WorldCenter - before).SqrMagnitude < 1e-6f, "Re-anchoring moved the box.");

        Host.StepUntil(() => (box.RectTransform.AnchoredPosition - new Vector2(40f, -60f)).SqrMagnitude < 1e-4f, 300, "the box to slide to the top left");
        Assert.Equal(0f, box.RectTransform.LocalPosition.Z);
    }

    [Fact]
    public void ABoxOpenAlreadyKeepsItsButtonsAndHandlers()
    {
        var box = Shower.ShowMessage("First")!;
        box.SetOptions(TutorialMessageBoxOptions.YesNo);
        box.OnYesClicked += () => Log.Add("box.yes");
        var buttons = box.Buttons.ToArray();

        Assert.Same(box, Shower.ShowMessage("Second"));

        Assert.Equal("Second", box.MessageText!.Text);
        // Compares the button objects themselves: buttons rebuilt with the same captions would
        // fail, and would have lost their handlers.
        Assert.Equal(buttons, box.Buttons);
        Press(buttons[0]);
        Assert.Equal(["box.yes"], Log.Where("box."));
        Assert.Single(Named("BlockingPanel"));
    }

    [Theory]
    [InlineData(Options.None, new string[0])]
    [InlineData(Options.Ok, new[] { "Ok" })]
    [InlineData(Options.YesNo, new[] { "Yes", "No" })]
    [InlineData(Options.Cancel, new[] { "Cancel" })]
    [InlineData(Options.Unknown, new string[0])]
    public void SetOptionsReplacesTheButtonsAndDropsOnlyTheChoiceHandlers(Options options, string[] captions)
    {
        var box = Shower.ShowMessage("Choose")!;
        // A fresh box starts with its Ok button. That object must go in each row, even when Ok is
        // chosen again.
        var old = box.Buttons[0];
        box.OnOkClicked += () => Log.Add("box.ok");
        box.OnButtonClicked += () => Log.Add("box.button");
        box.OnClosed += () => Log.Add("box.closed");

        // 42 stands for a value the box does not know, which must leave it without buttons, just
        // as None does.
        box.SetOptions(options == Options.Unknown ? (TutorialMessageBoxOptions)42 : (TutorialMessageBoxOptions)(int)options);
        Host.StepFrame();

        Assert.False(old.IsAlive());
        Assert.Equal(captions, box.Buttons.Select(b => b.Text!.Text));
        Assert.Equal(captions.Length > 0, box.ButtonRoot!.SceneObject.ActiveSelf);
        foreach (var button in box.Buttons)
        {
            Press(button);
        }

        // Every press raises the button event, kept across the change; the Ok handler went with the old buttons.
        Assert.Equal(Enumerable.Repeat("box.button", captions.Length), Log.Where("box."));
        box.Close();
        Host.StepFrame();
        // The closed handler was added before SetOptions, so seeing it last shows that it outlived
        // the change of buttons.
        Assert.Equal("box.closed", Log.Where("box.").LastOrDefault() ?? "none");
    }

    [Fact]
    public void WithCloseAfterSelectionAPressRaisesItsEventsOnALiveBoxThenTheBoxAndItsPanelGo()
    {
        var box = Shower.ShowMessage("Go on?")!;
        box.SetOptions(TutorialMessageBoxOptions.YesNo);
        // Must be set before the press; otherwise the box stays open after a choice.
        box.CloseAfterSelection = true;
        box.OnYesClicked += () => Log.Add($"box.yes:{box.IsAlive()}");
        box.OnNoClicked += () => Log.Add("box.no");
        box.OnButtonClicked += () => Log.Add($"box.button:{box.IsAlive()}");
        box.OnClosed += () => Log.Add("box.closed");
        // Held in a local so that its end can still be checked once the box itself is destroyed.
        var panel = box.RaycastBlockingPanel!;
        var yes = box.Buttons[0];
        Press(yes);

        // The choice event comes first, then the general one, and the box closes only after both,
        // so handlers may still use it.
        Assert.Equal(["box.yes:True", "box.button:True", "box.closed"], Log.Where("box."));
        Assert.False(box.IsAlive());
        Assert.False(panel.IsAlive());
        Assert.Null(TutorialStep.MessageBox);
        Assert.Empty(Named("BlockingPanel"));
    }

    [Fact]
    public void WhileTheApplicationShutsDownTheClosingBoxRaisesNothing()
    {
        var box = Shower.ShowMessage("Bye")!;
        box.OnClosed += () => Log.Add("box.closed");
        // The flag is static and would carry over into later tests, so it is reset in the finally
        // block even when closing throws.
        UlvaneCore.IsShuttingDown = true;
        try
        {
            box.Close();
            Host.StepFrame();
        }
        finally
        {
            UlvaneCore.IsShuttingDown = false;
        }

        // The box is still destroyed and forgotten during a shutdown; only its closed event is
        // held back.
        Assert.False(box.IsAlive());
        Assert.Empty(Log.Where("box."));
        Assert.Null(TutorialStep.MessageBox);
    }

    [Theory]
    [InlineData(1f, 10f, false)]
    [InlineData(0f, 10f, false)]
    [InlineData(0.25f, 10f, false)]
    [InlineData(1f, 60.1f, true)]
    [InlineData(0f, 60.1f, true)]
    [InlineData(1f, 1000f, true)]
    public void EachFrameTheBoxClosesItsShareOfTheWayToItsTargetWhateverTheTimeScale(float timeScale, float speed, bool arrives)
    {
        var box = Shower.ShowMessage("Slide")!;
        // Set before the first frame, since that single step is what gets measured.
        box.MovementSpeed = speed;
        var start = box.RectTransform.AnchoredPosition;

        // A box shown while the game is paused must still come on screen: the slide runs on unscaled time.
        Time.TimeScale = timeScale;

        Host.StepFrame();

        var now = box.RectTransform.AnchoredPosition;
        // At 60 frames a second a speed of 10 covers 10/60, about 0.167 of the way, in each row of
        // that speed, also at time scale 0. A speed of 60.1 gives 1.0017, which is capped at 1 so
        // that the box lands on its target instead of passing it.
        var share = Math.Min(1f / 60f * speed, 1f);
        var expected = start + ((Vector2.Zero - start) * share);
        Assert.True((now - expected).SqrMagnitude < 1e-2f, $"The box is at {now}, not at {expected}.");
        Assert.Equal(arrives, (now - Vector2.Zero).SqrMagnitude < 1e-4f);
    }

    [Fact]
    public void AButtonPressedWhileTheBoxSlidesHoldsItSoTheReleaseClicksIt()
    {
        var box = Shower.ShowMessage("Slide")!;
        var clicks = 0;
        box.OnButtonClicked += () => clicks++;
        Driver.StepUntilTappable(box.Buttons[0]);
        // The length is squared, so this asks for more than 10 units still to go; a box already at
        // rest would make the test pass for nothing.
        Assert.True(box.RectTransform.AnchoredPosition.SqrMagnitude > 100f, "The box should still be sliding.");

        // Down in one frame, up in the next: the box would slide away from under the finger in between.
        Assert.Null(Driver.FindTapProblem(box.Buttons[0], out var point));
        var before = box.RectTransform.AnchoredPosition;
        Host.Input.Tap(point, 0);
        Host.StepFrame();
        // Compared exactly: the box must not move at all in the frame where the finger goes down.
        Assert.Equal(before, box.RectTransform.AnchoredPosition);
        Host.StepFrame();

        // Released, the box slides on.
        Assert.Equal(1, clicks);
        Assert.NotEqual(before, box.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void TheBlockingPanelTakesTheTouchesMeantForTheMenuUntilTheBoxCloses()
    {
        var button = AddMenuButton("Behind", new Vector2(-120f, 100f));
        ShowAndSettle();

        Assert.Contains("covered", Driver.FindTapProblem(button, out var point) ?? string.Empty);
        // Taps the bare screen point, since the point is what a player would hit; the panel
        // swallows it and the button logs nothing.
        Driver.TapScreen(point);
        Assert.Empty(Log.Where("Behind."));

        TutorialStep.CloseMessageBox();
        Host.StepFrame();
        // The same button is reachable again after a frame, which shows the panel left together
        // with the box.
        Driver.Tap(button);
        Assert.Equal(["Behind.clicked"], Log.Where("Behind."));
    }

    [Fact]
    public void AStepsOwnMessageIsTheRunningTutorialsMessageOfItsIdAndAMissingOneIsWarnedAbout()
    {
        var has = Step("HAS");
        var lacks = Step("LACKS");
        Register("OWN", has, lacks);
        TutorialManager.StartTutorial("OWN");

        // The lookup goes by the step's own id, not by the current step, which is still HAS. With
        // no message found, no box is made.
        Assert.Null(lacks.ShowMessage());
        Assert.Contains(Problems(), p => p.Contains("Could not find a message for tutorial step \"LACKS\".", StringComparison.Ordinal));
        Assert.Null(TutorialStep.MessageBox);

        var box = has.ShowMessage();
        Assert.NotNull(box);
        Assert.Equal("Own text", box.MessageText!.Text);
        Assert.Equal(new Vector2(0f, 1f), box.RectTransform.AnchorMin);
        Assert.Equal(900f, box.MaxSize.X, 3);
        // With an explicit placement a missing message does not stop the box: the open one is
        // reused and its text emptied.
        Assert.Same(box, lacks.ShowMessage(new Vector2(1f, 0f), Vector2.Zero, 300f));
        Assert.Equal(string.Empty, box.MessageText.Text);
        Assert.Same(box, has.ShowMessage(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(5f, 5f), 300f));
        Assert.Equal("Own text", box.MessageText.Text);
        Assert.Equal(new Vector2(1f, 0f), box.RectTransform.AnchorMin);
    }

    [Fact]
    public void StoppingTheTutorialClosesTheBox()
    {
        var step = Step("A");
        // The box is opened by the step on entering, so the test covers what a running tutorial
        // leaves on screen.
        step.WhenEntered = () => step.ShowMessage("Hello");
        Register("T", step);
        TutorialManager.StartTutorial("T");
        var box = Box;

        TutorialManager.StopTutorial();
        Host.StepFrame();

        Assert.False(box.IsAlive());
        Assert.Null(TutorialStep.MessageBox);
        Assert.Empty(Named("BlockingPanel"));
    }

    [Fact]
    public void AMessageShownInTheFrameItsBoxClosedGetsABoxOfItsOwn()
    {
        var closing = Shower.ShowMessage("Old")!;
        TutorialStep.CloseMessageBox();

        // No frame passes between closing and showing. Reusing the closing box would lose the new
        // message when that box is destroyed.
        var box = Shower.ShowMessage("New");
        Host.StepFrame();

        Assert.NotNull(box);
        Assert.NotSame(closing, box);
        Assert.False(closing.IsAlive());
        Assert.True(box.IsAlive());
        Assert.Same(box, TutorialStep.MessageBox);
        Assert.Equal("New", box.MessageText!.Text);
        // The old panel must be gone too; a leftover one would go on blocking the menu.
        Assert.Single(Named("BlockingPanel"));
    }

    [Fact]
    public void WithoutABoxTemplateNoMessageIsShown()
    {
        // Takes away what the box is made from: showing then returns null and logs a problem
        // instead of throwing.
        TutorialsManager.MessageBoxTemplate = null;

        Assert.Null(Shower.ShowMessage("Nowhere"));

        Assert.Contains(Problems(), p => p.Contains("message box template", StringComparison.Ordinal));
        Assert.Null(TutorialStep.MessageBox);
    }

    [Fact]
    public void TheBoxIsGoneWithItsScene()
    {
        var box = Shower.ShowMessage("Level")!;
        box.OnClosed += () => Log.Add("box.closed");

        Load(Other);

        Assert.False(box.IsAlive());
        // Unlike a shutdown, a scene change does raise the closed event, and exactly once.
        Assert.Equal(["box.closed"], Log.Where("box."));
        Assert.Null(TutorialStep.MessageBox);
        // The reference to the lost box was cleared, so the next message makes a new box in the
        // new scene.
        Assert.NotNull(Shower.ShowMessage("Other"));
    }
}
