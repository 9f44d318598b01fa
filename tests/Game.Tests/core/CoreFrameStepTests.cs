/*
 * Checks what the core does within one host frame: it updates the enabled core components, then
 * drains the main-thread queue. The tests boot "Level", make Step components or queue actions that
 * write labels to one shared call log, step the host, and compare the order of the labels. Queuing
 * an action runs nothing by itself, so the log stays empty until a frame is stepped.
 */
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;

namespace Game.Tests.Core;

public sealed class CoreFrameStepTests : CoreTestBase
{
    private readonly CallLog calls = new();

    [Fact]
    public void EnabledCoreComponentsAreSteppedEachFrameAndDroppedAtASceneChange()
    {
        Boot();
        // Constructing a component is enough to hand it to the core, but it starts disabled, so
        // "off" must never reach the log.
        var on = new Step(calls, "on") { Enabled = true };
        _ = new Step(calls, "off");
        Host.StepFrames(2);
        Assert.Equal(["on", "on"], calls.Calls);

        Load(Other);
        // Load steps a frame of its own, so the log is cleared after it to look at the new scene's
        // next frame alone.
        calls.Clear();
        Host.StepFrame();

        Assert.Empty(calls.Calls);
        Assert.Empty(Core.Components);
        Assert.True(on.Enabled);
    }

    [Fact]
    public void AComponentMadeDuringThePassIsSteppedInThatPass()
    {
        Boot();
        Step? child = null;
        // The ??= makes the child on the parent's first update only; the pass must cope with its
        // list growing while it runs.
        _ = new Step(calls, "parent", () => child ??= new Step(calls, "child") { Enabled = true }) { Enabled = true };

        Host.StepFrame();

        Assert.Equal(["parent", "child"], calls.Calls);
    }

    [Fact]
    public void AComponentThatThrowsIsLoggedAndTheOthersAndTheQueueStillRun()
    {
        Boot();
        _ = new Step(calls, "first", () => throw new InvalidOperationException("timer broke")) { Enabled = true };
        _ = new Step(calls, "second") { Enabled = true };
        MainThreadDispatcher.Enqueue(() => calls.Add("queued"));

        Host.StepFrame();

        Assert.Equal(["first", "second", "queued"], calls.Calls);
        Assert.Equal("timer broke", Assert.Single(Host.Log.AtLeast(LogLevel.Exception)).Exception!.Message);
    }

    [Fact]
    public void QueuedActionsRunInTheNextFrameNewestFirst()
    {
        Boot();
        MainThreadDispatcher.Enqueue(() => calls.Add("first queued"));
        MainThreadDispatcher.Enqueue(() =>
        {
            calls.Add("second queued");

            // Queued during the drain on the main thread: it runs in this drain, before the older action.
            MainThreadDispatcher.Enqueue(() => calls.Add("queued by an action"));
        });
        Assert.Empty(calls.Calls);

        Host.StepFrame();

        Assert.Equal(["second queued", "queued by an action", "first queued"], calls.Calls);
        Assert.Equal(0, MainThreadDispatcher.Count);
    }

    [Fact]
    public void ActionsQueuedOnOtherThreadsRunOnTheMainThreadNewestFirst()
    {
        Boot();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Each closure needs its own copy: the loop variable is shared, and all three
                // would log "action 3" once the loop has ended.
                var n = i;
                MainThreadDispatcher.Enqueue(() =>
                {
                    calls.Add("action " + n);
                    ranOn.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(calls.Calls);

        Host.StepFrame();

        Assert.Equal(["action 2", "action 1", "action 0"], calls.Calls);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void AFailingOrMissingActionIsLoggedAndTheDrainGoesOn()
    {
        Boot();
        MainThreadDispatcher.Enqueue(() => calls.Add("oldest"));
        MainThreadDispatcher.Enqueue(null);
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("action broke"));

        Host.StepFrame();

        Assert.Equal(["oldest"], calls.Calls);
        // The order shows that the null is reported by the drain: rejected at Enqueue, its
        // exception would have been logged before the throwing action's.
        Assert.Equal(
            [typeof(InvalidOperationException), typeof(ArgumentNullException)],
            Host.Log.AtLeast(LogLevel.Exception).Select(e => e.Exception!.GetType()));
    }

    private sealed class Step(CallLog calls, string label, Action? onUpdate = null) : CoreComponent
    {
        public override void Update()
        {
            // Recorded before the callback, so a step that throws still leaves its label, and a
            // parent's label precedes its child's.
            calls.Add(label);
            onUpdate?.Invoke();
        }
    }
}
