/*
 * Tests which menu, if any, answers the hardware back key or an on-screen back button. Each test
 * registers menu templates, opens menus through taps, presses back and then compares two records:
 * the manager's stack, which shows what closed, and the BackPressed lines in the log, which show
 * whose back action ran. Both are needed, because a menu can receive the key and still refuse to
 * close. The rule tables feed the two theories, the second of which runs every rule with and
 * without slow fades.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Input;
using Platform.Scenes;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class MenuBackKeyTests : MenuTestBase
{
    public MenuBackKeyTests()
    {
        Boot();
        Host.StepFrame();
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool> Switches => new()
    {
        // rule, global back key, GUI input, scene back key, supports back, back closes, closed
        { "everything on: the back key closes the top menu", true, true, true, true, true, true },
        { "the global switch off (a tutorial runs)", false, true, true, true, true, false },
        { "GUI input off", true, false, true, true, true, false },
        { "the scene's switch off (a cutscene plays)", true, true, false, true, true, false },
        { "a menu without back support", true, true, true, false, true, false },
        { "a menu whose back action does not close it", true, true, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void TheBackKeyClosesTheTopMenuOnlyWhenEverySwitchAllows(string rule, bool useHardwareBackButton, bool enableInput, bool useHardwareButtons, bool supportsBack, bool backCloses, bool closed)
    {
        AddTemplate<MenuA>();
        AddTemplate<MenuB>(m =>
        {
            m.SupportsBackButton = supportsBack;
            m.UseBackToClose = backCloses;
        });
        Open<MenuA>();
        Open<MenuB>();
        // The switches are set only now because the menus above are opened through a tapped
        // button; this way they bear on the back key alone.
        MenuManager.UseHardwareBackButton = useHardwareBackButton;
        GuiManager.EnableInput = enableInput;
        Menus.UseHardwareButtons = useHardwareButtons;

        Driver.PressBack();
        Host.StepFrame();

        // MenuB is on top, so a press that is allowed leaves only MenuA, and a blocked one leaves
        // both in order.
        Assert.True((closed ? ["MenuA"] : new[] { "MenuA", "MenuB" }).SequenceEqual(Stack()), $"{rule}: stack {string.Join(", ", Stack())}");
        // The key reaches the back action whenever the switches allow; the action itself checks the menu's flags.
        var heard = useHardwareBackButton && enableInput && useHardwareButtons;
        // Heard and closed differ on purpose. For a menu without back support all three switches
        // are on, so its back action must be logged although the stack does not change.
        Assert.True(heard == Log.Calls.Contains("MenuB.BackPressed"), rule);
        Assert.DoesNotContain("MenuA.BackPressed", Log.Calls);
    }

    // rule, menus opened bottom first ("-": leaves the menu below on screen, "!": no back support, "~": back
    // does not close), the stack after each press, the back actions run over all presses
    private static readonly (string Rule, string Opened, string[] StacksAfterEachPress, string[] BackActions)[] StackRules =
    [
        ("two menus: each press closes the top one", "A B", ["A", ""], ["B", "A"]),
        ("a menu opened again on top: only its upper entry goes", "A B A", ["A B"], ["A"]),
        ("the menu below stays on screen and ticks, but has no focus", "A B-", ["A"], ["B"]),
        ("three menus on screen: one press, one menu", "A B- C-", ["A B", "A"], ["C", "B"]),
        ("four menus hiding each other: one press, one menu", "A B C D", ["A B C", "A B", "A"], ["D", "C", "B"]),
        ("a top menu without back support keeps every press from the menus below", "A B!", ["A B", "A B"], ["B", "B"]),
        ("a top menu whose back does not close acts alone", "A B~", ["A B"], ["B"]),
        ("a menu left on screen under one that does not close", "A B- C~", ["A B C"], ["C"]),
    ];

    /// <summary>Every rule with instant transitions and with slow fades, under which covered menus are still on screen (and ticking) when the key comes.</summary>
    public static TheoryData<string, bool, string, string[], string[]> Stacks
    {
        get
        {
            // The eight rules become sixteen rows, as each is added once with instant transitions
            // and once with slow fades.
            var data = new TheoryData<string, bool, string, string[], string[]>();
            foreach (var (rule, opened, stacks, actions) in StackRules)
            {
                data.Add(rule, false, opened, stacks, actions);
                data.Add(rule, true, opened, stacks, actions);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Stacks))]
    public void EachBackPressClosesOrActsOnExactlyOneMenu(string rule, bool slowFades, string opened, string[] stacksAfterEachPress, string[] backActions)
    {
        var entries = opened.Split(' ');
        var types = new Dictionary<char, Type>();
        // One template is made per letter, with its marks read from the letter's first entry. "A B
        // A" has three entries but registers only MenuA and MenuB.
        foreach (var entry in entries.DistinctBy(e => e[0]))
        {
            void Configure(Menu m)
            {
                m.HidePreviousMenu = !entry.Contains('-', StringComparison.Ordinal);
                m.SupportsBackButton = !entry.Contains('!', StringComparison.Ordinal);
                m.UseBackToClose = !entry.Contains('~', StringComparison.Ordinal);
            }

            var handler = slowFades ? typeof(FadeTransitionHandler) : null;
            // AddTemplate calls this only when it is given a handler type, so the cast never meets
            // the default handler that a menu adds for itself.
            void Slow(TransitionHandler h) => ((FadeTransitionHandler)h).Speed = 0.5f;
            // AddTemplate needs its type at compile time, so the letter is mapped by hand; the
            // resulting type is kept for opening the menu by its runtime type below.
            Menu template = entry[0] switch
            {
                'A' => AddTemplate<MenuA>(Configure, handler, Slow),
                'B' => AddTemplate<MenuB>(Configure, handler, Slow),
                'C' => AddTemplate<MenuC>(Configure, handler, Slow),
                'D' => AddTemplate<MenuD>(Configure, handler, Slow),
                _ => throw new ArgumentOutOfRangeException(nameof(opened), opened, "no such menu"),
            };
            types[entry[0]] = template.GetType();
        }

        foreach (var entry in entries)
        {
            Do(() => Menus.ActivateMenu(types[entry[0]]));
        }

        // Confirms the starting stack before any press. Only the letter counts, so "A B- C-" must
        // give MenuA, MenuB, MenuC, and "A B A" lists MenuA twice.
        Assert.Equal(entries.Select(e => "Menu" + e[0]), Stack());
        // The number of expected stacks sets the number of presses: "A B" with the stacks "A" and
        // "" is pressed twice.
        for (var press = 0; press < stacksAfterEachPress.Length; press++)
        {
            Driver.PressBack();
            Host.StepFrames(3);
            // An empty string stands for an empty stack. Without removing empty entries, the split
            // would give one blank item and the test would expect a menu named just "Menu".
            var expected = stacksAfterEachPress[press].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => "Menu" + t);
            Assert.True(expected.SequenceEqual(Stack()), $"{rule}: after press {press + 1} the stack is {string.Join(", ", Stack())}");
        }

        // Checked over all presses together, so a press answered by two menus shows up as an extra
        // line. For "A B!" both presses must reach MenuB and none MenuA.
        Assert.Equal(backActions.Select(t => "Menu" + t + ".BackPressed"), Lines("BackPressed"));
    }

    [Fact]
    public void TheBackKeyActsOnReleaseAndOnlyForTheMenuOnTop()
    {
        // The lower menu stays on screen (the upper one does not hide it) and ticks, but has no focus.
        AddTemplate<MenuA>();
        AddTemplate<MenuB>(m => m.HidePreviousMenu = false);
        var a = Open<MenuA>();
        Open<MenuB>();

        // The key is held for five frames without closing anything, which rules out both the press
        // itself and a repeat while held as the trigger.
        Host.Input.PressKey(Key.Escape);
        Host.StepFrames(5);
        Assert.Equal(["MenuA", "MenuB"], Stack());

        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Equal(["MenuA"], Stack());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(["MenuB.BackPressed"], Lines("BackPressed"));
    }

    [Fact]
    public void TheBackButtonRunsTheBackActionAndIsHiddenWhenTheMenuHasNone()
    {
        AddTemplate<MenuA>();
        AddTemplate<MenuB>(backButton: true);
        AddTemplate<MenuC>(m => m.SupportsBackButton = false, backButton: true);
        Open<MenuA>();
        var b = Open<MenuB>();
        Host.StepFrame();

        Driver.Tap(b.BackButton!);
        Host.StepFrame();
        Assert.Equal(["MenuA"], Stack());
        Assert.False(b.IsAlive());

        var c = Open<MenuC>();
        // The button is still active when Open returns and is hidden by the following frame, so
        // the step between the two checks is needed.
        Assert.True(c.BackButton!.SceneObject.ActiveSelf);
        Host.StepFrame();
        Assert.False(c.BackButton.SceneObject.ActiveSelf);

        // Pressing back in code is refused before the back action; the key reaches it, which refuses to close.
        c.PressBack();
        Assert.DoesNotContain("MenuC.BackPressed", Log.Calls);
        Driver.PressBack();
        Assert.Equal(["MenuA", "MenuC"], Stack());
        Assert.Equal(["MenuC.BackPressed"], Log.Where("MenuC.BackPressed"));
    }

    [Fact]
    public void AnInactiveBackButtonStaysInactive()
    {
        AddTemplate<MenuA>(
            m =>
            {
                // Back support is on, so a missing back action cannot be why the button is hidden.
                // The button already exists here, because AddTemplate makes it before it runs this
                // callback.
                m.SupportsBackButton = true;
                m.BackButton!.SceneObject.SetActive(false);
            },
            backButton: true);

        var a = Open<MenuA>();
        Host.StepFrame();

        Assert.False(a.BackButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheGlobalSwitchOutlivesScenesAndANewHostStartsWithItOn()
    {
        // This switch is static and must survive the load, while UseHardwareButtons belongs to the
        // scene's manager and is on in the newly loaded scene.
        MenuManager.UseHardwareBackButton = false;
        Load(Other);
        Assert.False(MenuManager.UseHardwareBackButton);
        Assert.True(Menus.UseHardwareButtons);

        // Building the host is enough to turn the switch back on. Otherwise a test that left it
        // off would change the outcome of later ones. The new host gets its own preferences file.
        using var next = new Platform.Hosting.Host(new Platform.Hosting.HostOptions { PreferencesPath = TestKit.TempFiles.NewPath("prefs.json") });
        Assert.True(MenuManager.UseHardwareBackButton);
    }
}
