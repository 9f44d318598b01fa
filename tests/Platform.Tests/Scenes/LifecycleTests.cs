/*
 * Pins down when behaviours receive their hooks: creation, activation, first frame, ticks,
 * deactivation and teardown. Most tests attach a RecordingBehaviour that writes each hook to the
 * log as label and hook name, step the host by a known number of frames and compare the whole
 * sequence, so order and absence count as much as presence. The log is cleared between phases to
 * keep set-up calls out of the comparison. Where the fixed step is beside the point, physics calls
 * are filtered out, since whether a frame contains one depends on the accumulated time.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : HostTestBase
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no calls carry over
    /// from one to the next.
    /// </summary>
    private readonly CallLog log = new();

    /// <summary>
    /// The default log must be set first, because on an active object the creation hooks run inside
    /// AddComponent. The label is set after them, so those early calls appear under the object's
    /// name; callers pass a label equal to that name to keep the log uniform.
    /// </summary>
    private RecordingBehaviour AddRecorder(SceneObject obj, string label, bool enabled = true)
    {
        RecordingBehaviour.DefaultLog = log;
        var recorder = obj.AddComponent<RecordingBehaviour>();
        recorder.Label = label;
        if (!enabled)
        {
            recorder.Enabled = false;
        }

        return recorder;
    }

    /// <summary>
    /// The fixed step is longer than one frame of 1/60 s, so the first frame has no physics tick
    /// and the second, at 2/60 s, has one, ahead of Tick.
    /// </summary>
    [Fact]
    public void AddComponentRunsCreationAtOnceThenFirstFrameTickAndLateTickInTheNextFrame()
    {
        var obj = new SceneObject("A");
        RecordingBehaviour.DefaultLog = log;
        obj.AddComponent<RecordingBehaviour>();
        Assert.Equal(["A.OnCreated", "A.OnActivated"], log.Calls);

        log.Clear();
        Host.StepFrame(); // 1/60 s: no fixed step yet
        Assert.Equal(["A.OnFirstFrame", "A.Tick", "A.LateTick"], log.Calls);

        log.Clear();
        Host.StepFrame(); // 2/60 s: one fixed step
        Assert.Equal(["A.PhysicsTick", "A.Tick", "A.LateTick"], log.Calls);
    }

    /// <summary>
    /// Constructing a component with new runs no hooks; attaching it does, in the same order as for
    /// one made by AddComponent.
    /// </summary>
    [Fact]
    public void AComponentMadeBeforehandIsAddedAsANewOneWouldBeAndOnlyOnce()
    {
        RecordingBehaviour.DefaultLog = log;
        var made = new RecordingBehaviour { Label = "Made" };
        var obj = new SceneObject("A");
        Assert.Empty(log.Calls);

        Assert.Same(made, obj.AddComponent(made));
        Assert.Same(made, obj.GetComponent<RecordingBehaviour>());
        Assert.Equal(["Made.OnCreated", "Made.OnActivated"], log.Calls);
        log.Clear();
        Host.StepFrame();
        Assert.Equal(["Made.OnFirstFrame", "Made.Tick", "Made.LateTick"], log.Calls);

        // Attached once, it cannot be added again, here or elsewhere; nor can one that was destroyed, nor a transform.
        var destroyed = new RecordingBehaviour();
        new SceneObject("B").AddComponent(destroyed);
        EngineObject.DestroyImmediate(destroyed);
        // Four refusals: a component already on this object, the same one on another object, one
        // that was destroyed, and a second transform.
        foreach (var (target, component) in new (SceneObject, Component)[] { (obj, made), (new SceneObject("C"), made), (obj, destroyed), (obj, new Transform()) })
        {
            Assert.Throws<ArgumentException>(() => target.AddComponent(component));
        }

        Assert.Single(obj.GetComponents<RecordingBehaviour>());
    }

    /// <summary>
    /// A frame of 0.05 s holds two fixed steps, so physics already runs in the first frame, and
    /// OnFirstFrame must still come ahead of both. The object is created after the second host
    /// because it has to live in the host that is stepped.
    /// </summary>
    [Fact]
    public void FirstFrameRunsBeforeTheFirstPhysicsTickEvenWhenTheFrameHasSeveralFixedSteps()
    {
        using var slow = new Host(new HostOptions { FrameDelta = 0.05f, PreferencesPath = TempFiles.NewPath("p.json") });
        RecordingBehaviour.DefaultLog = log;
        new SceneObject("A").AddComponent<RecordingBehaviour>();
        log.Clear();
        slow.StepFrame();
        Assert.Equal(["A.OnFirstFrame", "A.PhysicsTick", "A.PhysicsTick", "A.Tick", "A.LateTick"], log.Calls);
    }

    /// <summary>
    /// Creates an object from within the tick pass, once, guarded by the flag. The log is handed
    /// over after AddComponent, which is early enough because Tick does not run before the next
    /// stepped frame.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public CallLog? Log;
        public bool Spawned;

        protected internal override void Tick()
        {
            if (!Spawned)
            {
                Spawned = true;
                RecordingBehaviour.DefaultLog = Log!;
                var recorder = new SceneObject("Late").AddComponent<RecordingBehaviour>();
                recorder.Label = "Late";
            }
        }
    }

    /// <summary>
    /// Creation and activation happen at once, inside the spawner's tick, but the new component
    /// gets neither a tick nor a late tick in that frame, although the late pass is still to come.
    /// </summary>
    [Fact]
    public void AComponentCreatedDuringAFrameGetsItsFirstTickInTheNextFrame()
    {
        new SceneObject("S").AddComponent<Spawner>().Log = log;
        Host.StepFrame(); // spawner's first frame: it spawns during its tick
        Assert.Equal(["Late.OnCreated", "Late.OnActivated"], log.Calls);
        log.Clear();
        Host.StepFrame();
        Assert.Equal(["Late.OnFirstFrame", "Late.Tick", "Late.LateTick"], log.Calls.Where(c => !c.Contains("Physics")).ToArray());
    }

    /// <summary>
    /// Creation happens once, at the first activation; switching the object off and on again
    /// repeats only the activation pair.
    /// </summary>
    [Fact]
    public void AnInactiveObjectsCreationWaitsForItsFirstActivation()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        AddRecorder(obj, "A");
        Assert.Empty(log.Calls);
        Host.StepFrames(3);
        Assert.Empty(log.Calls);

        obj.SetActive(true);
        Assert.Equal(["A.OnCreated", "A.OnActivated"], log.Calls);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["A.OnCreated", "A.OnActivated", "A.OnDeactivated", "A.OnActivated"], log.Calls);
    }

    /// <summary>
    /// The child is disabled after it was added, so it is created, activated and then deactivated
    /// at once. Its first-frame hook is not lost but waits until it is enabled.
    /// </summary>
    [Fact]
    public void OnlyEnabledBehavioursOfActiveObjectsAreStepped()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        AddRecorder(parent, "P");
        var childRecorder = AddRecorder(child, "C", enabled: false);
        Assert.Equal(["P.OnCreated", "P.OnActivated", "C.OnCreated", "C.OnActivated", "C.OnDeactivated"], log.Calls);

        log.Clear();
        Host.StepFrame();
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("C.", StringComparison.Ordinal));

        childRecorder.Enabled = true;
        log.Clear();
        Host.StepFrame();
        Assert.Contains("C.OnFirstFrame", log.Calls);
        Assert.Contains("C.Tick", log.Calls);

        // Deactivating the parent silences the child through the hierarchy, while the child's own
        // flag keeps its value.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        log.Clear();
        Host.StepFrames(3);
        Assert.Empty(log.Calls);
    }

    /// <summary>
    /// After Destroy the object still gets its ticks for the coming frame and is torn down at the
    /// end of it. Lookups by name stop finding it straight away, although IsAlive remains true
    /// until then.
    /// </summary>
    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTeardownSeesTheObjectAlive()
    {
        var obj = new SceneObject("A");
        var recorder = AddRecorder(obj, "A");
        Host.StepFrame();
        log.Clear();

        EngineObject.Destroy(obj);
        Assert.True(obj.IsAlive());
        Assert.Null(SceneObject.Find("A")); // waiting to be destroyed: no longer found

        Host.StepFrame();
        Assert.Equal(["A.Tick", "A.LateTick", "A.OnDeactivated", "A.OnTeardown(alive)"], log.Calls.Where(c => !c.Contains("Physics")).ToArray());
        Assert.False(obj.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.NotNull(obj); // still a valid reference...
        // The ?. and ?? operators test the reference alone, which is not null after destruction,
        // so OrNull has to turn a destroyed object into a real null first.
        Assert.Null(obj.OrNull()?.Transform); // ...that the null operators see as gone through OrNull
        Assert.Null(recorder.OrNull() ?? null);
    }

    /// <summary>
    /// The whole tree is deactivated before any of it is torn down, parent ahead of child in both
    /// rounds, so a teardown hook can still reach the other objects alive.
    /// </summary>
    [Fact]
    public void DestroyImmediateTearsDownBeforeItReturnsAndChildrenGoToo()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        AddRecorder(parent, "P");
        AddRecorder(child, "C");
        log.Clear();

        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["P.OnDeactivated", "C.OnDeactivated", "P.OnTeardown(alive)", "C.OnTeardown(alive)"], log.Calls);
        Assert.False(child.IsAlive());
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }

    /// <summary>
    /// B's object was never activated, so its recorder had no OnCreated and must get no teardown to
    /// match; it is destroyed silently, and the log holds A's calls alone.
    /// </summary>
    [Fact]
    public void DestroyingAComponentLeavesItsObjectAndTheNeverCreatedGetNoTeardown()
    {
        var obj = new SceneObject("A");
        var recorder = AddRecorder(obj, "A");
        var inactive = new SceneObject("B");
        inactive.SetActive(false);
        var neverCreated = AddRecorder(inactive, "B");
        Host.StepFrame();
        log.Clear();

        EngineObject.Destroy(recorder);
        EngineObject.Destroy(neverCreated);
        Host.StepFrame();
        Assert.Equal(["A.Tick", "A.LateTick", "A.OnDeactivated", "A.OnTeardown(alive)"], log.Calls.Where(c => !c.Contains("Physics")).ToArray());
        Assert.True(obj.IsAlive());
        Assert.Null(obj.GetComponent<RecordingBehaviour>());
        Assert.False(neverCreated.IsAlive());
    }

    /// <summary>
    /// The delay is 0.5 s of scaled time. After 0.45 s the object remains, two seconds at scale 0
    /// add nothing, and 0.1 s more makes 0.55 s and destroys it.
    /// </summary>
    [Fact]
    public void DelayedDestroyCountsScaledTime()
    {
        var obj = new SceneObject("A");
        EngineObject.Destroy(obj, 0.5f);
        Host.StepSeconds(0.45);
        Assert.True(obj.IsAlive());
        Platform.Timing.Time.TimeScale = 0f;
        Host.StepSeconds(2);
        Assert.True(obj.IsAlive());
        Platform.Timing.Time.TimeScale = 1f;
        Host.StepSeconds(0.1);
        Assert.False(obj.IsAlive());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Tick() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The thrower is created first, so its exception comes before A's tick in the pass and would
    /// stop it if it were not caught per hook. The log entry names the object, T, as its context.
    /// </summary>
    [Fact]
    public void AnExceptionInOneHookIsLoggedAndTheOthersStillRun()
    {
        new SceneObject("T").AddComponent<Thrower>();
        var obj = new SceneObject("A");
        AddRecorder(obj, "A");
        Host.StepFrame();
        Assert.Contains("A.Tick", log.Calls);
        var exception = Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
        Assert.Contains("boom", exception.Message);
        Assert.Equal("T", exception.Context);
    }

    /// <summary>
    /// Removes and re-adds itself in the middle of the pass that is ticking it, and counts how
    /// often it is called.
    /// </summary>
    private sealed class SelfDisabler : Behaviour
    {
        public int Ticks;

        protected internal override void Tick()
        {
            Ticks++;
            Enabled = false;
            Enabled = true; // re-registered mid-pass: must not tick twice in one frame
        }
    }

    /// <summary>
    /// Three frames must give exactly three ticks: more would mean a second visit in the same pass,
    /// fewer that re-enabling lost the component its place.
    /// </summary>
    [Fact]
    public void ReenablingDuringATickDoesNotTickTwiceInOneFrame()
    {
        var behaviour = new SceneObject("S").AddComponent<SelfDisabler>();
        Host.StepFrames(3);
        Assert.Equal(3, behaviour.Ticks);
    }

    /// <summary>
    /// A child created under a template's transform becomes part of the template. Neither runs a
    /// hook, and the template belongs to no scene, so a search by name does not find it.
    /// </summary>
    [Fact]
    public void TemplatesAreInertUntilInstantiated()
    {
        RecordingBehaviour.DefaultLog = log;
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<RecordingBehaviour>().Label = "T";
        var child = new SceneObject("Child", template.Transform);
        child.AddComponent<RecordingBehaviour>().Label = "Child";
        Host.StepFrames(2);
        Assert.Empty(log.Calls);
        Assert.True(child.IsTemplate);
        Assert.Null(SceneObject.Find("T"));
        Assert.Null(template.Scene);
    }
}
