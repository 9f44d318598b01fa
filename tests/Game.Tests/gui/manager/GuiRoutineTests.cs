/*
 * Tests how GuiManager runs a coroutine bound to a target object, with a UiRoutineDisposer
 * component on the target as the binding. The constructor boots the GUI and makes the target; the
 * tests then start routines made by Steps, advance the host frame by frame and read the call log.
 * The log's order and its gaps show when a routine ran, when another replaced it and when it was
 * stopped.
 */
using System.Collections;
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Manager;

public sealed class GuiRoutineTests : GuiTestBase
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each starts with a target that has no binding
    /// yet.
    /// </summary>
    private readonly SceneObject target;

    public GuiRoutineTests()
    {
        Boot();
        target = new SceneObject("Panel");
    }

    [Fact]
    public void ARoutineRunsOnTheGuiManagerGoesOnWhileItsTargetIsInactiveAndStopsWhenItIsDestroyed()
    {
        GuiManager.StartUiRoutine(Steps("a", 100), target);
        var disposer = target.GetComponent<UiRoutineDisposer>()!;
        Assert.Same(Gui, disposer.Routine!.Owner);
        Assert.Same(Gui, disposer.TrackingRoutine!.Owner);

        target.SetActive(false);
        Host.StepFrames(3);
        Assert.Equal(["a1", "a2", "a3", "a4"], Calls.Calls);

        EngineObject.Destroy(target);
        Host.StepFrames(3);
        // Destroy takes effect at the end of a frame, so the first of these three frames still
        // logs a5 and the other two add nothing.
        Assert.Equal(["a1", "a2", "a3", "a4", "a5"], Calls.Calls);
        Assert.True(disposer.Routine is null && disposer.TrackingRoutine is null);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ASecondRoutineOnTheSameTargetStopsTheFirstAndTheBindingGoesWhenItFinishes()
    {
        GuiManager.StartUiRoutine(Steps("a", 3), target);
        GuiManager.StartUiRoutine(Steps("b", 2), target);
        var disposer = target.GetComponent<UiRoutineDisposer>()!;
        Host.StepFrames(5);

        // Both routines log their first step when started, so a1 comes before b1. Starting b stops
        // a, which is why neither a2 nor a.end appears.
        Assert.Equal(["a1", "b1", "b2", "b.end"], Calls.Calls);
        Assert.True(disposer.HasRoutineCompleted);
        Assert.Null(target.GetComponent<UiRoutineDisposer>());
    }

    [Fact]
    public void StoppingKeepsTheBindingSoAnInactiveTargetThatHadOneCanRunTheNext()
    {
        GuiManager.StartUiRoutine(Steps("a", 100), target);
        Host.StepFrame();
        GuiManager.StopUiRoutines(target);
        Host.StepFrames(2);
        Assert.Equal(["a1", "a2"], Calls.Calls);
        var disposer = target.GetComponent<UiRoutineDisposer>();
        Assert.NotNull(disposer);

        // An inactive target without a binding starts nothing, so it is the binding left by the
        // stopped routine that lets b run here.
        target.SetActive(false);
        GuiManager.StartUiRoutine(Steps("b", 1), target);
        Host.StepFrames(2);
        Assert.Equal(["a1", "a2", "b1", "b.end"], Calls.Calls);

        // Nothing bound: stopping does nothing.
        GuiManager.StopUiRoutines(target);
        GuiManager.StopUiRoutines(new SceneObject("Unbound"));
    }

    [Fact]
    public void AnInactiveTargetThatNeverHadARoutineStartsNothing()
    {
        target.SetActive(false);
        GuiManager.StartUiRoutine(Steps("a", 2), target);
        Host.StepFrame();
        target.SetActive(true);
        Host.StepFrames(3);

        Assert.Empty(Calls.Calls);
        Assert.Null(target.GetComponent<UiRoutineDisposer>());
        Assert.Empty(Problems());
    }

    [Fact]
    public void ARoutineBoundInTheFrameTheLastOneFinishedIsStillReplacedByTheNext()
    {
        // The first ends at once and lets go of its binding, which goes at the end of the frame.
        GuiManager.StartUiRoutine(Steps("a", 0), target);
        GuiManager.StartUiRoutine(Steps("b", 100), target);
        Host.StepFrame();

        GuiManager.StartUiRoutine(Steps("c", 1), target);
        Host.StepFrames(3);

        // b logs b1 at its start and b2 in the single frame before c. A b3 beside c1 would show
        // that b had lost its binding together with a's, leaving c nothing to stop.
        Assert.Equal(["a.end", "b1", "b2", "c1", "c.end"], Calls.Calls);
        Assert.Null(target.GetComponent<UiRoutineDisposer>());
    }

    [Fact]
    public void ATapOnAWorldSpaceButtonReplacesTheEffectRunningOnItsTarget()
    {
        var button = AddElement("Fade", new Vector3(0, 0, 5));
        var taps = 0;
        // The counter goes up before the name is built, so the first click logs tap1.1, tap1.2 and
        // the second tap2.1, tap2.2.
        button.OnClicked += _ => GuiManager.StartUiRoutine(Steps("tap" + ++taps + ".", 100), target);
        Host.StepFrame();
        Calls.Clear();

        Driver.TapScreen(ScreenPointOf(button));
        Driver.TapScreen(ScreenPointOf(button));
        Host.StepFrame();

        // A click comes in the UI stage of a tap's second frame, before that frame's routines resume: the
        // first routine steps once more, in the second tap's first frame, and is stopped by the second click.
        Assert.Equal(["tap1.1", "tap1.2", "tap2.1", "tap2.2"], Calls.Calls.Where(c => c.StartsWith("tap", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARoutineAndATargetAreRequired()
    {
        Assert.Throws<ArgumentNullException>(() => GuiManager.StartUiRoutine(null!, target));
        Assert.Throws<ArgumentNullException>(() => GuiManager.StartUiRoutine(Steps("a", 1), null!));
        // A destroyed target is still a non-null reference: the call must not throw as it does for
        // null, but it starts nothing.
        EngineObject.DestroyImmediate(target);
        GuiManager.StartUiRoutine(Steps("a", 1), target);
        Assert.Empty(Calls.Calls);
    }

    /// <summary>
    /// Logs one numbered step per frame, then the end on the resume after the last yield.
    /// Steps("b", 2) gives b1 at the start, b2 in the next frame and b.end in the one after; a
    /// count of 0 logs only the end, without yielding.
    /// </summary>
    private IEnumerator Steps(string name, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            Calls.Add(name + i);
            yield return null;
        }

        Calls.Add(name + ".end");
    }
}
