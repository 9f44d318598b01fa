/*
 * Tests a queue that opens menus one after another. Each entry is a handler that opens a menu and
 * returns it, or returns null if it opened nothing. ShowMenus takes entries off the queue until
 * one gives a menu, and the closing of that menu moves the queue on. When the search ends without
 * a menu, OnFinished is raised, which the constructor writes to the shared log as "finished" so
 * that tests can check it next to the stack.
 */
using Game.Tests.Gui.Menus.Fixtures;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class QueuedMenuDisplayTests : MenuTestBase
{
    private readonly QueuedMenuDisplay display = new();

    public QueuedMenuDisplayTests()
    {
        Boot();
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        // Kept alive so that one and the same copy can be shown and closed several times, which
        // the tests about repeated closing depend on.
        AddTemplate<MenuC>(m => m.KeepAlive = true);
        Host.StepFrame();
        display.OnFinished += () => Log.Add("finished");
    }

    [Fact]
    public void QueuedMenusOpenOneAfterAnotherAsEachCloses()
    {
        display.AddMenu<MenuA>();
        display.AddMenu<MenuB>();

        Do(display.ShowMenus);
        Assert.Equal(["MenuA"], Stack());
        Assert.IsType<MenuA>(display.CurrentMenu);

        // Shown only once the one before it has closed, also while that one is on its way out.
        Driver.PressBack();
        Assert.Equal(["MenuB"], Stack());
        Assert.Empty(Log.Where("finished"));

        Driver.PressBack();
        Host.StepFrame();
        Assert.Empty(Stack());
        Assert.Equal(["finished"], Log.Where("finished"));
        Assert.Equal(0, display.PendingCount);
    }

    [Fact]
    public void ShowingDoesNothingWhileTheMenuShownLastLives()
    {
        display.AddMenu<MenuA>();
        display.AddMenu<MenuB>();
        Do(display.ShowMenus);

        Do(display.ShowMenus);

        Assert.Equal(["MenuA"], Stack());
        // MenuA was taken off the queue when it was shown. The second call took nothing, so MenuB
        // is still waiting.
        Assert.Equal(1, display.PendingCount);
    }

    public static TheoryData<string, int, string[]> Searches => new()
    {
        // rule, handlers before MenuB (0: none, 1: one that opens nothing, 2: a null entry), expected stack, then finished or not
        { "an empty queue finishes at once", -1, ["finished"] },
        { "a handler that opens nothing is dropped and the next one called", 1, ["MenuB"] },
        { "a null entry ends the search and finishes; the rest stays queued", 2, ["finished"] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheSearchForTheNextMenuSkipsHandlersThatOpenNothing(string rule, int before, string[] expected)
    {
        if (before == 1)
        {
            display.AddMenuHandler(() => null);
        }
        else if (before == 2)
        {
            display.AddMenuHandler(null);
        }

        if (before >= 0)
        {
            display.AddMenu<MenuB>();
        }

        Do(display.ShowMenus);

        Assert.True(expected.SequenceEqual(Stack().Concat(Log.Where("finished"))), $"{rule}: {string.Join(", ", Stack().Concat(Log.Where("finished")))}");
        // With a null entry in front, the null is used up and MenuB stays, which leaves 1. In the
        // other cases the queue is used up: the handler that opens nothing is dropped and MenuB is
        // taken, or there was nothing to begin with.
        Assert.Equal(before == 2 ? 1 : 0, display.PendingCount);
    }

    [Fact]
    public void AQueueWhoseHandlersAllOpenNothingFinishesAtOnce()
    {
        // Hides the field of the same name, so this queue has its own counter and no log. The two
        // handlers are dropped and the null entry ends the search, which must raise OnFinished
        // once and not once per entry.
        var display = new QueuedMenuDisplay([() => null, () => null, null]);
        var finished = 0;
        display.OnFinished += () => finished++;

        display.ShowMenus();

        Assert.Equal(1, finished);
        Assert.Equal(0, display.PendingCount);
        Assert.Null(display.CurrentMenu);
    }

    [Fact]
    public void AMenuShownTwiceGoesOnWithTheQueueOncePerClose()
    {
        // The kept-alive menu is shown, closed, shown again (the queue names it twice) and closed again.
        display.SetMenuQueue([Handler<MenuC>(), Handler<MenuC>(), Handler<MenuA>(), Handler<MenuB>()]);

        Do(display.ShowMenus);
        Driver.PressBack();
        Host.StepFrame();
        Assert.Equal(["MenuC"], Stack());
        Assert.True(Menus.ActiveMenu!.SceneObject.ActiveSelf, "opened again by its own close, it stays shown");
        Driver.PressBack();

        Assert.Equal(["MenuA"], Stack());
        // MenuC used two entries and MenuA one, so MenuB is left. If showing MenuC twice made its
        // close count twice, the second close would take MenuB as well.
        Assert.Equal(1, display.PendingCount);
    }

    [Fact]
    public void AShownMenuThatClosesAgainLaterGoesOnWithTheQueue()
    {
        display.AddMenu<MenuC>();
        Do(display.ShowMenus);
        Driver.PressBack();
        Assert.Equal(["finished"], Log.Where("finished"));

        display.AddMenu<MenuA>();
        // Opened directly and not through the queue. Its close still moves the queue on, because
        // the display goes on listening to a menu it has shown, even after it has finished.
        Do(() => Menus.ActivateMenu<MenuC>());
        Driver.PressBack();

        Assert.Equal(["MenuA"], Stack());
    }

    [Fact]
    public void SettingTheQueueReplacesItAndNullLeavesItAlone()
    {
        display.AddMenu<MenuA>();
        display.SetMenuQueue(null);
        Assert.Equal(1, display.PendingCount);

        // Replaces the waiting MenuA instead of adding to it, so MenuB is the first to open.
        display.SetMenuQueue([Handler<MenuB>()]);
        Do(display.ShowMenus);
        Assert.Equal(["MenuB"], Stack());

        display.Clear();
        Assert.Equal(0, display.PendingCount);
    }

    /// <summary>
    /// Builds the same kind of entry by hand for SetMenuQueue. Nothing is opened until the queue
    /// calls it, and the manager is looked up at that moment.
    /// </summary>
    private static QueuedMenuDisplay.MenuActivationHandler Handler<T>()
        where T : Menu
        => () => Menus.ActivateMenu<T>();
}
