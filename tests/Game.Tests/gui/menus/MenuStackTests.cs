/*
 * Pins down the manager's menu stack: which events an opening or closing raises, in which order,
 * and which menus stay stacked, registered, visible or alive afterwards. The constructor registers
 * templates for MenuA, MenuB and MenuC, so a test adds only MenuD or PauseFixture with the options
 * it needs. Lines from the menus, such as "MenuA.Activated", and from the manager, such as
 * "activated:MenuA", go into one shared log, which lets a test check their order against each
 * other. A test clears that log when only the steps after it matter. Stack() lists entries from
 * bottom to top.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Scenes;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class MenuStackTests : MenuTestBase
{
    public MenuStackTests()
    {
        Boot();
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        AddTemplate<MenuC>();
        Host.StepFrame();
    }

    [Fact]
    public void OpeningAMenuHidesTheOneBelowAndTheBackKeyClosesItAndShowsThatOneAgain()
    {
        var a = Open<MenuA>();
        // Activated appears twice because making the copy switches it on and off again before the
        // opening is announced as pending. Focus is gained before the show starts, and the
        // manager's own event comes last.
        Assert.Equal(
            ["MenuA.Created", "MenuA.Activated", "MenuA.Deactivated", "pending:MenuA", "MenuA.Activated", "MenuA.Stacked", "MenuA.GainedFocus", "MenuA.ShowStarted", "MenuA.ShowEnded", "activated:MenuA"],
            Log.Calls);

        Log.Clear();
        var b = Open<MenuB>();
        // MenuB is completely shown before MenuA loses focus and hides, so the screen is not empty
        // in between. The activated event waits until the hiding of MenuA has been started, which
        // for an instant transition means finished.
        Assert.Equal(
            [
                "MenuB.Created", "MenuB.Activated", "MenuB.Deactivated", "pending:MenuB", "MenuB.Activated", "MenuB.Stacked", "MenuB.GainedFocus", "MenuB.ShowStarted", "MenuB.ShowEnded",
                "MenuA.LostFocus", "MenuA.HideStarted", "MenuA.HideEnded", "MenuA.Deactivated", "activated:MenuB",
            ],
            Log.Calls);
        Assert.Equal(["MenuA", "MenuB"], Stack());
        Assert.Same(b, Menus.ActiveMenu);
        Assert.True(b.HasFocus && !a.HasFocus && a.IsStacked && b.IsStacked);
        Assert.False(a.SceneObject.ActiveSelf);

        Log.Clear();
        Driver.PressBack();

        // The manager hands the key to the top menu in its own tick, before the menu's handler steps (the
        // manager came first), so the instant hide ends and the menu goes in the same frame.
        Assert.Equal(
            [
                "MenuB.BackPressed", "MenuB.Unstacked", "MenuB.Closed", "deactivated:MenuB",
                "MenuA.Activated", "MenuA.GainedFocus", "MenuA.ShowStarted", "MenuA.ShowEnded", "activated:MenuA",
                "MenuB.LostFocus", "MenuB.HideStarted", "MenuB.HideEnded", "MenuB.Deactivated", "MenuB.DestroyInternal", "MenuB.Destroyed",
            ],
            Log.Calls);
        Host.StepFrame();
        // Those are the 4 + 5 + 6 lines listed above. The extra frame adds none, so the
        // destruction is not reported a second time.
        Assert.Equal(15, Log.Calls.Count);
        Assert.Equal(["MenuA"], Stack());
        Assert.True(a.SceneObject.ActiveSelf && a.HasFocus);
        Assert.False(b.IsAlive());
        Assert.Null(Menus.GetMenu<MenuB>());
        Assert.Empty(Problems());
    }

    [Fact]
    public void OpeningTheMenuOnTopAgainRaisesNoEventAndStartsNoTransition()
    {
        var a = Open<MenuA>();
        Log.Clear();

        MenuA? again = null;
        Do(() => again = Menus.ActivateMenu<MenuA>());

        Assert.Same(a, again);
        Assert.Empty(Log.Calls);
        Assert.Equal(["MenuA"], Stack());
    }

    /// <summary>
    /// Clearing is not a series of ordinary closes: only the top menu is popped with its
    /// transition, and the rest are just taken off.
    /// </summary>
    [Fact]
    public void AMenuThatClearsTheStackPopsTheTopMenuThenTakesTheOthersOffWithoutTransitions()
    {
        var d = AddTemplate<MenuD>(m => m.ClearMenuStack = true);
        var a = Open<MenuA>();
        var b = Open<MenuB>();
        var c = Open<MenuC>();
        // Makes the live copy ahead of time, so that the Created, Activated and Deactivated lines
        // of copying do not mix into the log compared below.
        Copy<MenuD>();
        Log.Clear();

        Open<MenuD>();

        // With A, B and C stacked, popping C shows B again as any close would. A and B are then
        // taken off from the bottom up with only Unstacked and Closed, MenuD is pushed and shown,
        // and the destruction of C comes last.
        Assert.Equal(
            [
                "pending:MenuD",
                "MenuC.Unstacked", "MenuC.Closed", "deactivated:MenuC",
                "MenuB.Activated", "MenuB.GainedFocus", "MenuB.ShowStarted", "MenuB.ShowEnded", "activated:MenuB",
                "MenuC.LostFocus", "MenuC.HideStarted", "MenuC.HideEnded", "MenuC.Deactivated",
                "MenuA.Unstacked", "MenuA.Closed", "MenuB.Unstacked", "MenuB.Closed",
                "MenuD.Activated", "MenuD.Stacked", "MenuD.GainedFocus", "MenuD.ShowStarted", "MenuD.ShowEnded", "activated:MenuD",
                "MenuC.DestroyInternal", "MenuC.Destroyed",
            ],
            Log.Calls);
        Assert.Equal(["MenuD"], Stack());

        // The second menu stays on screen, the bottom one hidden; both keep their registration off the stack.
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(a.IsStacked || b.IsStacked || c.IsAlive());
        Assert.Same(a, Menus.GetMenu<MenuA>());
        Assert.Same(b, Menus.GetMenu<MenuB>());
        Assert.Empty(Problems());
        _ = d;
    }

    [Fact]
    public void AMenuOpenedAgainFromDeeperInTheStackGetsASecondEntryAndKeepsTheLowerOne()
    {
        var a = Open<MenuA>();
        var b = Open<MenuB>();

        // The stack holds entries, not distinct menus: the same live copy is pushed a second time,
        // so A now stands both at the bottom and on top.
        Assert.Same(a, Open<MenuA>());
        Assert.Equal(["MenuA", "MenuB", "MenuA"], Stack());
        Assert.False(b.SceneObject.ActiveSelf);

        // Its upper entry popped, the menu still has its lower one: it stays stacked, registered and alive.
        Do(() => Menus.DeactivateMenu());
        Assert.Equal(["MenuA", "MenuB"], Stack());
        Assert.True(a.IsAlive() && a.IsStacked);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(a, Menus.GetMenu<MenuA>());
        Assert.True(b.SceneObject.ActiveSelf && b.HasFocus);

        // Closing B brings A back through its remaining lower entry. B had only one entry, so it
        // is destroyed.
        Do(() => Menus.DeactivateMenu());
        Assert.Equal(["MenuA"], Stack());
        Assert.True(a.SceneObject.ActiveSelf && a.HasFocus);
        Assert.False(b.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingOnAnEmptyStackOpensThePauseMenuWhenThereIsOne(bool hasPauseMenu)
    {
        var pause = AddTemplate<PauseFixture>();
        if (hasPauseMenu)
        {
            Menus.PauseMenu = pause;
        }

        // Starts as true so that the check below fails if the call inside Do is not reached.
        // DeactivateMenu gives null in both cases, even when it opens the pause menu.
        var returned = true;
        Do(() => returned = Menus.DeactivateMenu() is not null);

        Assert.False(returned);
        Assert.Equal(hasPauseMenu ? ["PauseFixture"] : [], Stack());
        Assert.Equal(hasPauseMenu ? ["pending:PauseFixture", "activated:PauseFixture"] : [], Lines("pending:", "activated:"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void ErasingAnEmptyStackOpensNothing()
    {
        // A pause menu is set so that there is something to open. DeactivateMenu would open it on
        // this same empty stack, while EraseStack must not.
        Menus.PauseMenu = AddTemplate<PauseFixture>();

        Do(Menus.EraseStack);

        // Erasing stands for emptying: it does not go through the pause menu's opening and closing.
        Assert.Empty(Stack());
        Assert.Empty(Log.Calls);
        Assert.Null(Menus.GetMenu<PauseFixture>());
    }

    /// <summary>
    /// Two rules meet here: closing on an empty stack opens the pause menu, and opening this one
    /// clears the stack. One pending and one activated line show that clearing an already empty
    /// stack does not ask for the pause menu again.
    /// </summary>
    [Fact]
    public void APauseMenuThatClearsTheStackOpensOnAnEmptyStack()
    {
        Menus.PauseMenu = AddTemplate<PauseFixture>(m => m.ClearMenuStack = true);

        Do(() => Menus.DeactivateMenu());

        Assert.Equal(["PauseFixture"], Stack());
        Assert.Equal(["pending:PauseFixture", "activated:PauseFixture"], Lines("pending:", "activated:", "deactivated:"));
    }

    [Fact]
    public void ClosingAMenuThatDidNotHideTheOneBelowLeavesThatOneAlone()
    {
        AddTemplate<MenuD>(m => m.HidePreviousMenu = false);
        var a = Open<MenuA>();
        Copy<MenuD>();
        Log.Clear();

        var d = Open<MenuD>();
        Assert.True(a.SceneObject.ActiveSelf);
        // The prefix with the dot matches what MenuA itself logs. None of it appears, so a menu
        // that is not hidden does not lose its focus either, and has none to gain back when MenuD
        // closes.
        Assert.Empty(Log.Where("MenuA."));

        Do(() => Menus.DeactivateMenu());

        Assert.Equal(["MenuA"], Stack());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Empty(Log.Where("MenuA."));
        Assert.Equal(["activated:MenuD", "deactivated:MenuD"], Lines("activated:", "deactivated:"));
        Assert.False(d.IsAlive());
    }

    [Fact]
    public void AMenuOpenedByAClosedHandlerIsPushedBeforeThePopEndsAndShownASecondTime()
    {
        var a = Open<MenuA>();
        var b = Open<MenuB>();
        Copy<MenuC>();
        // Runs in the middle of the pop, when MenuB is already off the stack but the menu below
        // has not been shown yet.
        b.OnClosed += () => Menus.ActivateMenu<MenuC>();
        Log.Clear();

        Do(() => Menus.DeactivateMenu());

        Assert.Equal(["MenuA", "MenuC"], Stack());
        // The first activation comes from the handler's push. The pop then goes on and shows
        // whatever is on top, which is now MenuC and not MenuA, so MenuC is activated again and
        // MenuA stays hidden.
        Assert.Equal(["activated:MenuC", "activated:MenuC"], Lines("activated:"));

        // The restarted show steps in the next frame: a handler steps once per frame.
        Host.StepFrame();
        Assert.Equal(["MenuC.ShowStarted", "MenuC.ShowEnded", "MenuC.ShowStarted", "MenuC.ShowEnded"], Lines("ShowStarted", "ShowEnded").Where(l => l.StartsWith("MenuC", StringComparison.Ordinal)));
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void APoppedMenuLosesItsRegistrationAtOnceAndItsDestructionLeavesTheNewCopyRegistered()
    {
        AddTemplate<MenuD>(handler: typeof(FadeTransitionHandler));
        var first = Open<MenuD>();
        // Enough frames for the fade-in to finish, so that the close below starts a full fade-out
        // and the old copy lives on for a while.
        Host.StepFrames(40);

        Do(() => Menus.DeactivateMenu());
        Assert.True(first.IsAlive() && first.TransitionHandler.IsTransitioning);
        // The registration goes with the pop and not with the destruction. That is what lets the
        // type be opened again while the old copy is still fading.
        Assert.Null(Menus.GetMenu<MenuD>());

        // Opened again while the old copy fades out: a new copy from the template.
        var second = Open<MenuD>();
        Assert.NotSame(first, second);
        Host.StepFrames(40);

        Assert.False(first.IsAlive());
        // The old copy is destroyed after the new one has registered under the same type, so its
        // removal must not take away an entry that belongs to another copy.
        Assert.Same(second, Menus.GetMenu<MenuD>());
        Assert.Same(second, Open<MenuD>());
        Assert.Single(Descendants(Gui.UiRoot!.MenuRoot!.SceneObject), o => o.GetComponent<MenuD>() is not null);
    }

    [Fact]
    public void AKeptAliveMenuIsOnlyDeactivatedWhenClosedAndOpensAgainAsTheSameCopy()
    {
        AddTemplate<MenuD>(m => m.KeepAlive = true);
        var d = Open<MenuD>();

        Do(() => Menus.DeactivateMenu());

        Assert.True(d.IsAlive());
        Assert.False(d.SceneObject.ActiveSelf || d.IsStacked);
        // Unlike a menu that is destroyed on closing, a kept-alive one stays registered, and the
        // next opening finds it there instead of copying the template.
        Assert.Same(d, Menus.GetMenu<MenuD>());
        Assert.Same(d, Open<MenuD>());
        Assert.True(d.SceneObject.ActiveSelf && d.HasFocus);
    }

    /// <summary>
    /// Walks the transform tree depth first and yields the root itself too. It is lazy and reads
    /// the child count as it goes, so the tree must not change during the enumeration.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var child in Descendants(root.Transform.GetChild(i).SceneObject))
            {
                yield return child;
            }
        }
    }
}
