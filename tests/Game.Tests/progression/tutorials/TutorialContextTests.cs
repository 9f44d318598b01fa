/*
 * Opens, covers, closes and destroys real menus and checks when the current step enters and leaves
 * its context. The constructor registers the menu templates before a test opens anything. Steps
 * and menus write to one shared log, so the tests can assert the order between both kinds of
 * event, while Tut gives the tutorial's entries alone. Other tests ask a step directly, through
 * EvaluateContext and GetMenu, without starting a tutorial.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Scenes;
using Quarvel.Tutorials;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Progression.Tutorials;

/// <summary>The current step following the real menu stack as menus open and close.</summary>
public sealed class TutorialContextTests : TutorialTestBase
{
    public TutorialContextTests()
    {
        Boot();
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        // MenuC leaves the menu below it on screen, which lets the tests tell being visible from
        // being on top.
        AddTemplate<MenuC>(m => m.HidePreviousMenu = false);
        AddTemplate<SubMenuA>();
        Host.StepFrame();
    }

    [Fact]
    public void StepsEnterAndLeaveTheirContextAsTheirMenusComeToTheFrontAndGo()
    {
        var a = Step("A", typeof(MenuA));
        var b = Step("B", typeof(MenuB));
        Register("T", a, b);
        TutorialManager.StartTutorial("T");
        Host.StepFrame();

        Open<MenuA>();
        Open<MenuB>();
        CloseTop();
        // MenuA is in front here, so A leaves its context before it is deactivated, and B becomes
        // current without entering until MenuB opens.
        Do(TutorialManager.GoToNextStep);
        Open<MenuB>();
        CloseTop();
        Host.StepFrames(3);

        // The press that opens a menu runs before the frame's ticks, so the step follows in that same frame.
        string[] expected =
        [
            "T.Started", "A.Activated",
            "activated:MenuA", "A.Entered",
            "activated:MenuB", "A.Left",
            "deactivated:MenuB", "activated:MenuA", "A.Entered",
            "A.Left", "A.Deactivated", "B.Activated",
            "activated:MenuB", "B.Entered",
            "deactivated:MenuB", "activated:MenuA", "B.Left",
        ];
        // Keeps the tutorial and menu entries in their logged order and strips the prefix, so
        // "tut:A.Entered" is compared as "A.Entered".
        Assert.Equal(expected, Log.Calls.Where(c => c.StartsWith("tut:", StringComparison.Ordinal) || c.StartsWith("activated:", StringComparison.Ordinal) || c.StartsWith("deactivated:", StringComparison.Ordinal)).Select(c => c.Replace("tut:", string.Empty, StringComparison.Ordinal)));
        Assert.Same(b, TutorialManager.Step);
        // Closing its menu takes B out of its context but does not end it: it stays the current
        // step and could enter again.
        Assert.False(b.IsInCorrectContext);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AStepWhoseMenuIsAlreadyInFrontEntersItsContextWhenItBecomesCurrent()
    {
        // A names no menu, so it is in context over MenuB too and has a context to leave when the
        // tutorial moves on.
        Register("T", Step("A"), Step("B", typeof(MenuB)));
        Open<MenuB>();
        TutorialManager.StartTutorial("T");
        // Drops the entries of the start, so that only the change of step is compared.
        Log.Clear();

        TutorialManager.GoToNextStep();

        Assert.Equal(["A.Left", "A.Deactivated", "B.Activated", "B.Entered"], Tut());
    }

    public static TheoryData<string, Type[], Type?, bool> Contexts => new()
    {
        // rule, menus opened bottom first, the step's menu, in context
        { "an empty stack is no menu's context", [], typeof(MenuA), false },
        { "a step without a menu is in context everywhere", [], null, true },
        { "the step's menu on top", [typeof(MenuB), typeof(MenuA)], typeof(MenuA), true },
        { "a menu derived from the step's menu counts", [typeof(SubMenuA)], typeof(MenuA), true },
        { "a base class of the step's menu does not", [typeof(MenuA)], typeof(SubMenuA), false },
        { "another menu over the step's menu", [typeof(MenuA), typeof(MenuB)], typeof(MenuA), false },
        { "only the top counts, also when it leaves the one below on screen", [typeof(MenuA), typeof(MenuC)], typeof(MenuA), false },
    };

    [Theory]
    [MemberData(nameof(Contexts))]
    public void OnlyTheTopMenuOfTheStepsClassOrADerivedOneIsTheStepsContext(string rule, Type[] menus, Type? stepMenu, bool isInContext)
    {
        // Opened in array order, so the last entry of a row ends up on top of the stack.
        foreach (var menu in menus)
        {
            Do(() => Menus.ActivateMenu(menu));
        }

        // The step is evaluated on its own, with no tutorial running; the rule's text serves as
        // the failure message.
        Assert.True(isInContext == Step("S", stepMenu).EvaluateContext(), rule);
    }

    [Fact]
    public void AStepFindsItsMenuOnTopOrJustBelowTheTop()
    {
        var step = Step("S", typeof(MenuA));
        Assert.Null(step.GetMenu<MenuA>());

        var a = Open<MenuA>();
        Assert.Same(a, step.GetMenu<MenuA>());
        // The lookup accepts a base class: MenuA is found when Menu is asked for.
        Assert.Same(a, step.GetMenu<Menu>());
        Assert.Null(step.GetMenu<MenuB>());

        Open<MenuB>();
        Assert.Same(a, step.GetMenu<MenuA>());
        Assert.Same(Menus.ActiveMenu, TutorialStep.GetActiveMenu());
        Assert.Equal(Menus.MenuStack, TutorialStep.GetMenuStack());

        // MenuA is now third from the top, out of the lookup's reach, although MenuC does not hide
        // the menu beneath it.
        Open<MenuC>();
        Assert.Null(step.GetMenu<MenuA>());
    }

    [Fact]
    public void AStepLeavesItsContextWhenItsMenuIsDestroyed()
    {
        var a = Step("A", typeof(MenuA));
        Register("T", a);
        var menu = Open<MenuA>();
        TutorialManager.StartTutorial("T");
        Assert.True(a.IsInCorrectContext);

        // Destroys the object instead of closing the menu through the manager, so the step must
        // notice the loss without a normal deactivation.
        EngineObject.Destroy(menu.SceneObject);
        Host.StepFrames(2);

        Assert.False(a.IsInCorrectContext);
        Assert.Equal(["T.Started", "A.Activated", "A.Entered", "A.Left"], Tut());
    }

    [Fact]
    public void TheRunningTutorialOutlivesASceneChangeAndFollowsTheNewScenesMenus()
    {
        var a = Step("A", typeof(MenuA));
        Register("T", a);
        Open<MenuA>();
        TutorialManager.StartTutorial("T");
        var manager = TutorialsManager;

        // The manager and the running step survive the load while MenuA goes with its scene, hence
        // a Left entry and no second Activated.
        Load(Other);
        Host.StepFrame();
        Assert.Same(manager, TutorialsManager);
        Assert.True(TutorialManager.IsTutorialInProgress);
        Assert.False(a.IsInCorrectContext);

        // The new scene's menu manager starts with no templates of its own.
        AddTemplate<MenuA>();
        Open<MenuA>();
        Assert.True(a.IsInCorrectContext);
        Assert.Equal(["T.Started", "A.Activated", "A.Entered", "A.Left", "A.Entered"], Tut());
    }
}
