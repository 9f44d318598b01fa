/*
 * Opens the framework's message box first alone and then over MenuA while a step bound to MenuA is
 * current. The box is looked through to the menu below it, so it neither gives a context by itself
 * nor takes one away.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Quarvel.Tutorials;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Progression.Tutorials;

/// <summary>The framework's message box asks its question over the step's menu without taking the step out of its context.</summary>
public sealed class TutorialFrameworkMessageBoxTests : TutorialTestBase
{
    public TutorialFrameworkMessageBoxTests()
    {
        Boot();
        AddTemplate<MenuA>();
        AddTemplate<FrameworkMessageBox>();
        Host.StepFrame();
    }

    [Fact]
    public void AFrameworkMessageBoxOverTheStepsMenuKeepsTheStepInContextAndALoneOneIsNoContext()
    {
        var a = Step("A", typeof(MenuA));
        Register("T", a);
        Open<FrameworkMessageBox>();
        TutorialManager.StartTutorial("T");
        Assert.False(a.IsInCorrectContext);

        CloseTop();
        Open<MenuA>();
        Open<FrameworkMessageBox>();
        Host.StepFrame();
        Assert.True(a.IsInCorrectContext);
        // A single Entered and no Left: the step did not drop out and come back when the box
        // opened.
        Assert.Equal(["T.Started", "A.Activated", "A.Entered"], Tut());
    }
}
