/*
 * Exercises the message box's buttons end to end: a box is shown with a button set, callbacks are
 * bound, buttons are tapped by caption, and the log is read back for the answers. The constructor
 * boots a scene with the box template registered, so each test starts with no box open. Callbacks
 * have to be bound after the Show call that takes options, because such a call clears them. A
 * tapped button normally takes the box off the menu stack before its callback runs, while the box
 * object lives on until its fade-out ends.
 */
using Platform.UI;
using UlvaneEngine.Gui.Menus;
using static UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>The button sets, the answers they report, and how the four callbacks are cleared and bound again.</summary>
public sealed class MessageBoxButtonTests : MessageBoxTestBase
{
    public MessageBoxButtonTests() => BootWithBox();

    /// <summary>
    /// Each row gives the options, the expected captions in order, the caption to tap and the
    /// answer kind expected in the log. The last row casts a bare number to the options type and
    /// expects the same single OK button as Ok.
    /// </summary>
    public static TheoryData<MessageBoxOptions, string[], string, string> Answered => new()
    {
        { MessageBoxOptions.Ok, ["OK"], "OK", "ok" },
        { MessageBoxOptions.YesNo, ["Yes", "No"], "Yes", "yes" },
        { MessageBoxOptions.YesNo, ["Yes", "No"], "No", "no" },
        { MessageBoxOptions.Cancel, ["Cancel"], "Cancel", "cancel" },
        { (MessageBoxOptions)7, ["OK"], "OK", "ok" },
    };

    [Theory]
    [MemberData(nameof(Answered))]
    public void EachButtonSetAsksAndTheTappedButtonClosesTheBoxThenReportsItsAnswer(MessageBoxOptions options, string[] captions, string tapped, string answer)
    {
        var box = Show("Question", "Go on?", options)!;
        BindAnswers(box);

        Assert.Equal(captions, Captions(box));
        Assert.All(box.Buttons, b => Assert.Same(box.ButtonsRoot, b.Transform.Parent));
        Assert.False(box.ButtonTemplate!.SceneObject.ActiveSelf);
        // Waiting for the last button also steps the frames that must pass before the positions
        // below are read.
        Driver.StepUntilTappable(box.Buttons[^1], 40);

        // Laid out left to right in their order.
        var lefts = box.Buttons.Select(b => ((RectTransform)b.Transform).GetScreenCenter().X).ToArray();
        // Comparing the list with its own sorted copy checks the order without fixing any
        // coordinates; rows with one button pass trivially.
        Assert.Equal(lefts.Order(), lefts);

        Answer(box, tapped);

        // "closed first: True" means the box was already off the stack and without focus when the
        // callback ran.
        Assert.Equal([$"answer:{answer} (closed first: True)"], Answers());
        StepUntilGone(box);
        Assert.Empty(Menus.MenuStack);
        Assert.Null(Menus.GetMenu<MessageBox>());
        Assert.Empty(Problems());
    }

    [Fact]
    public void WithoutButtonsTheBoxAnswersNothingAndTheBackKeyClosesIt()
    {
        var box = Show("Question", "Go on?", MessageBoxOptions.YesNo)!;
        // A second Show while the box is open returns the same instance with the new set, so the
        // callbacks are bound only after it.
        Assert.Same(box, Show("Please wait.", MessageBoxOptions.None));
        BindAnswers(box);
        Host.StepFrame();

        // The yes and no buttons were destroyed with the change of set.
        Assert.Empty(box.Buttons);
        Assert.Equal(0, box.ButtonsRoot!.SceneObject.GetComponentsInChildren<Button>().Count(b => b.SceneObject.ActiveInHierarchy));

        StepUntilShown(box);
        Driver.PressBack();
        StepUntilGone(box);

        Assert.Empty(Answers());
        Assert.Empty(Menus.MenuStack);
    }

    [Theory]
    [InlineData("options", false)]
    [InlineData("plain", true)]
    [InlineData("content", true)]
    public void ShowingTheOpenBoxAgainReconfiguresItAndClearsItsCallbacksOnlyWhenItTakesOptions(string again, bool keepsCallbacks)
    {
        var box = Show("First", "Go on?", MessageBoxOptions.YesNo)!;
        BindAnswers(box);
        StepUntilShown(box);
        // Drops the lines of the first opening, so the check below sees only what the second Show
        // causes.
        Log.Clear();

        MessageBox? shown = again switch
        {
            "options" => Show("Second", "Really?", MessageBoxOptions.YesNo),
            "plain" => Show(),
            "content" => Show(PanelTemplate())?.MessageBox,
            _ => throw new ArgumentOutOfRangeException(nameof(again), again, "no such row"),
        };

        Assert.Same(box, shown);
        Assert.Empty(Lines("pending:", "activated:", "deactivated:"));

        // Show with a content panel leaves the buttons of the last set in place.
        Assert.Equal(["Yes", "No"], Captions(box));
        Answer(box, "Yes");
        // The tap happens in every row. After "options" the callbacks are gone and nothing is
        // logged; after "plain" and "content" the ones bound before still answer.
        Assert.Equal(keepsCallbacks ? ["answer:yes (closed first: True)"] : [], Answers());
    }

    [Fact]
    public void WithCloseAfterSelectionOffAButtonAnswersAndTheBoxStaysOpen()
    {
        var box = Show("Question", "Go on?", MessageBoxOptions.YesNo)!;
        BindAnswers(box);
        // With this off a tap only runs the callback, so the same box can answer Yes and then No,
        // each time while still on the stack.
        box.CloseAfterSelection = false;

        Answer(box, "Yes");
        Answer(box, "No");

        Assert.Equal(["answer:yes (closed first: False)", "answer:no (closed first: False)"], Answers());
        Assert.Same(box, Menus.ActiveMenu);
        Host.StepFrames(10);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AnAnswerMayAskTheNextQuestionInANewBox()
    {
        var first = Show("Sell the car?", MessageBoxOptions.YesNo)!;
        MessageBox? second = null;
        // The first box has left the stack by the time this runs, so Show opens a new box. Were
        // the callback run before the close, Show would reconfigure the first box instead.
        first.OnYesClicked = () =>
        {
            second = Show("Sure?", "The car cannot be bought back.", MessageBoxOptions.YesNo);
            second!.OnYesClicked = () => Log.Add("answer:sold");
        };

        Answer(first, "Yes");

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(["Yes", "No"], Captions(second));
        // The first box may still be fading out here, but it no longer counts on the stack.
        Assert.Equal(["MessageBox"], Stack());

        StepUntilGone(first);
        Answer(second, "Yes");
        Assert.Equal(["answer:sold"], Answers());
        StepUntilGone(second);
        Assert.Empty(Menus.MenuStack);
        Assert.Empty(Problems());
    }
}
