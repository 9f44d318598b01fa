/*
 * Follows the box through the menu manager's stack, using the log of manager events and menu
 * callbacks to check their order. The box sits on top without hiding or unfocusing the menu below,
 * and leaves as soon as another menu is about to open. Leaving the stack comes first and the
 * object goes after its fade, so the two are checked separately. Each test boots for itself, since
 * one needs a manager without the box template.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Hosting;
using UlvaneEngine.Gui.Menus;
using static UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>The box on the menu stack: over the menu below without hiding it, closed by any menu about to open, and missing.</summary>
public sealed class MessageBoxStackTests : MessageBoxTestBase
{
    [Fact]
    public void TheBoxLiesOverTheMenuBelowWithoutHidingItAndTakesItsTouches()
    {
        BootWithBox();
        AddTemplate<MenuA>(backButton: true);
        var a = Open<MenuA>();
        // Removes the lines of MenuA's own opening, so any focus or hide line found later comes
        // from the box.
        Log.Clear();

        var box = Show("Sure?", MessageBoxOptions.YesNo)!;
        StepUntilShown(box);

        Assert.Equal(["MenuA", "MessageBox"], Stack());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Empty(Lines("LostFocus", "HideStarted"));
        // FindTapProblem returns the reason a tap would fail, or null when it would work, as it
        // does for this same button once the box is gone.
        Assert.Contains("is covered", Driver.FindTapProblem(a.BackButton!, out _), StringComparison.Ordinal);

        Answer(box, "No");
        StepUntilGone(box);

        // Only the box's own push is an activation: its pop shows nothing again, since it never hid the menu below.
        Assert.Equal(["pending:MessageBox", "activated:MessageBox", "deactivated:MessageBox"], Lines("pending:", "activated:", "deactivated:"));
        Assert.Empty(Lines("GainedFocus", "ShowStarted"));
        Assert.Same(a, Menus.ActiveMenu);
        Assert.Null(Driver.FindTapProblem(a.BackButton!, out _));
        Assert.Empty(Problems());
    }

    [Fact]
    public void AnyMenuAboutToOpenClosesTheBoxFirst()
    {
        BootWithBox();
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        var a = Open<MenuA>();
        var box = Show("Leaving?", MessageBoxOptions.YesNo)!;
        BindAnswers(box);
        Host.StepFrame();
        Log.Clear();

        var b = Open<MenuB>();

        // The box is taken off after MenuB is announced but before it is stacked, so MenuB lands
        // directly on MenuA. Only MenuB's own GainedFocus lines are filtered out: if closing the
        // box handed focus back to MenuA, that extra line would fail the comparison.
        Assert.Equal(
            ["pending:MenuB", "deactivated:MessageBox", "MenuB.Stacked", "MenuA.LostFocus", "activated:MenuB"],
            Lines("pending:", "activated:", "deactivated:", "Stacked", "LostFocus", "GainedFocus").Where(l => !l.StartsWith("MenuB.GainedFocus", StringComparison.Ordinal)));
        Assert.Equal(["MenuA", "MenuB"], Stack());
        Assert.False(box.IsStacked);
        StepUntilGone(box);
        Assert.Same(b, Menus.ActiveMenu);
        Assert.False(a.SceneObject.ActiveSelf);
        // The callbacks were bound, so this shows that being closed by another menu does not count
        // as an answer.
        Assert.Empty(Answers());

        // Gone, the box follows the manager no more.
        Open<MenuA>();
        Assert.Empty(Problems());
    }

    [Fact]
    public void TheBackKeyClosesTheBoxWithoutAnAnswer()
    {
        BootWithBox();
        var box = Show("Quit?", MessageBoxOptions.YesNo)!;
        BindAnswers(box);
        StepUntilShown(box);

        // The back key is not taken as No: the box closes and none of the bound callbacks run.
        Driver.PressBack();

        Assert.False(box.IsStacked);
        StepUntilGone(box);
        Assert.Empty(Answers());
        Assert.Empty(Menus.MenuStack);
    }

    [Fact]
    public void WithoutATemplateEveryShowWarnsAndNothingOpens()
    {
        // Boots normally but leaves the box template out of the manager, so a lookup for it finds
        // nothing.
        BootWithBox(registerBox: false);

        Assert.Null(Show());
        Assert.Null(Show("Title", "Text", MessageBoxOptions.YesNo));
        Assert.Null(Show("Text", MessageBoxOptions.Ok));
        Assert.Null(Show(new DialogMessage("Header", "Body"), MessageBoxOptions.Cancel));
        Assert.Null(Show(PanelTemplate()));

        Assert.Empty(Menus.MenuStack);
        // The panel template is not even cloned, as a clone would have logged its creation.
        Assert.Empty(Log.Where("panel."));
        string[] pair = ["[MenuManager] Unable to show menu MessageBox because its prefab could not be found.", "Could not activate the message box because no message box prefab could be found."];
        // Each of the five Show calls logs the manager's warning and then the box's own, so the
        // flattened list holds ten messages in alternating order.
        Assert.Equal(Enumerable.Repeat(pair, 5).SelectMany(p => p), Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }
}
