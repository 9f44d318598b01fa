/*
 * Drives scene loading, unloading and lookup through a host whose scenes are built by code. Each
 * of the three listed scenes is filled by Populate, which makes a recording root and a tagged
 * child and writes to one call log, so the tests can compare the order of building, creation,
 * teardown and notifications. Apart from the first scene, a load is only requested by the call and
 * takes effect when the host steps a frame; tests therefore load the first scene, make the
 * request, step and then assert.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class SceneLoadTests : HostTestBase
{
    /// <summary>
    /// Shared by the scene builders and the recording behaviours, so entries from both fall into a
    /// single order.
    /// </summary>
    private readonly CallLog log = new();

    /// <summary>
    /// The order of the list gives the build index: "First" is 0.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes =
        [
            new CodeSceneSource("First", _ => Populate("First")),
            new CodeSceneSource("Second", _ => Populate("Second")),
            new CodeSceneSource("Extra", _ => Populate("Extra")),
        ],
    };

    private void Populate(string name)
    {
        // Set before the component is added, so that its creation calls are recorded in this
        // test's log.
        RecordingBehaviour.DefaultLog = log;
        var obj = new SceneObject(name + "Root");
        obj.AddComponent<RecordingBehaviour>().Label = name;
        var child = new SceneObject(name + "Child", obj.Transform);
        child.Tag = "Marker";

        // Objects made while a scene is built wait: nothing has run yet.
        log.Add(name + ".built");
    }

    [Fact]
    public void TheFirstSceneLoadsAtOnceAndItsCreationCallsRunAfterItIsComplete()
    {
        Host.LoadFirstScene();
        // "First.built" comes ahead of OnCreated although the component was added earlier in
        // Populate: creation calls are held back until the builder has returned.
        Assert.Equal(["First.built", "First.OnCreated", "First.OnActivated"], log.Calls);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void ASingleLoadTearsTheOldSceneDownWhileItIsStillActiveAndNotifiesPreviousAndNew()
    {
        Host.LoadFirstScene();
        var first = SceneManager.ActiveScene;
        var firstRoot = SceneObject.Find("FirstRoot")!;
        string? activeDuringTeardown = null;
        var recorder = firstRoot.GetComponent<RecordingBehaviour>()!;
        recorder.Log = log;
        (Scene Previous, Scene Next)? change = null;
        SceneManager.ActiveSceneChanged += (previous, next) =>
        {
            change = (previous, next);
            log.Add("changed");
        };
        SceneManager.SceneUnloaded += _ => activeDuringTeardown ??= SceneManager.ActiveScene.Name;

        SceneManager.LoadScene("Second");
        Assert.Same(first, SceneManager.ActiveScene); // carried out at the end of the frame
        // Drops the first scene's creation calls, so the list below starts with the frame that
        // carries out the load.
        log.Clear();
        Host.StepFrame();

        // The old scene still gets its full frame before it is torn down. Only then is the new one
        // built and created, and the change is announced last, when the new objects are already
        // active. Physics and first-frame calls are filtered out because they are not part of this
        // order.
        Assert.Equal(
            ["First.Tick", "First.LateTick", "First.OnDeactivated", "First.OnTeardown(alive)", "Second.built", "Second.OnCreated", "Second.OnActivated", "changed"],
            log.Calls.Where(c => !c.Contains("Physics") && !c.Contains("FirstFrame")).ToArray());
        // The handler gets the very Scene object that was active before, even though that scene is
        // no longer loaded.
        Assert.Same(first, change!.Value.Previous);
        Assert.Equal("Second", change.Value.Next.Name);
        Assert.False(firstRoot.IsAlive());
        Assert.False(first.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void KeptObjectsSurviveSingleLoadsAndAreStillFound()
    {
        Host.LoadFirstScene();
        var kept = new SceneObject("Kept");
        var keptChild = new SceneObject("KeptChild", kept.Transform);
        keptChild.KeepAcrossSceneLoads(); // keeps its root
        SceneManager.LoadScene("Second");
        Host.StepFrame();
        Assert.True(kept.IsAlive());
        // The call was made on the child, yet the flag is on the root: a whole tree is kept, never
        // a branch alone.
        Assert.True(kept.IsKeptAcrossSceneLoads);
        Assert.Same(kept, SceneObject.Find("/Kept"));
        Assert.Same(keptChild, SceneObject.Find("Kept/KeptChild"));
        Assert.NotNull(SceneObject.Find("SecondRoot"));
    }

    [Fact]
    public void AReloadedSceneIsANewScene()
    {
        Host.LoadFirstScene();
        var before = SceneManager.ActiveScene;
        var changes = 0;
        SceneManager.ActiveSceneChanged += (_, _) => changes++;
        SceneManager.LoadScene("First");
        Host.StepFrame();
        Assert.NotSame(before, SceneManager.ActiveScene);
        // Name and source are the same, so the instance and the handle are what tell the two loads
        // apart.
        Assert.NotEqual(before.Handle, SceneManager.ActiveScene.Handle);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheActiveSceneAndCanBeUnloaded()
    {
        Host.LoadFirstScene();
        var first = SceneManager.ActiveScene;
        var changes = 0;
        SceneManager.ActiveSceneChanged += (_, _) => changes++;
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Host.StepFrame();
        Assert.Same(first, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("ExtraRoot"));
        Assert.Equal(0, changes);

        var extra = SceneManager.GetSceneByName("Extra")!;
        // Requested here and finished by the next frame, which removes only the objects of the
        // added scene.
        var unload = SceneManager.UnloadSceneAsync(extra);
        Host.StepFrame();
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("ExtraRoot"));
        Assert.NotNull(SceneObject.Find("FirstRoot"));
    }

    [Fact]
    public void AnAsynchronousLoadReportsRisingProgressOverSeveralFramesThenFinishes()
    {
        Host.LoadFirstScene();
        var op = SceneManager.LoadSceneAsync("Second");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            Host.StepFrame();
            progress.Add(op.Progress);
            // Turns a load that hangs into a failure instead of an endless loop.
            Assert.True(progress.Count < 20, "the load never finished");
        }

        Assert.True(progress.Count >= 3);
        // Comparing with the sorted list allows equal neighbours but no step back: 0.2, 0.2, 1
        // would pass, 0.9, 0.2, 1 would not.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Null(op.Error);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ALoadHeldByItsActivationSwitchWaitsAtNinetyPercent()
    {
        Host.LoadFirstScene();
        var op = SceneManager.LoadSceneAsync("Second");
        // Has to be switched off before the first step, while the load cannot have finished yet.
        op.AllowSceneActivation = false;
        Host.StepFrames(30);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        // Everything but the activation is already done, so a single frame completes the load.
        Host.StepFrame();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void AnUnknownSceneIsAnErrorAndNothingChanges()
    {
        Host.LoadFirstScene();
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // The failure is known when the call returns, with no frame stepped. Code waiting on
        // IsDone therefore does not hang, but has to look at Error.
        Assert.True(op.IsDone);
        Assert.Contains("Nowhere", op.Error);
        Host.StepFrame();
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Contains(Problems(), p => p.Contains("not in the build list", StringComparison.Ordinal));
    }

    [Fact]
    public void FindSeesOnlyActiveLiveObjectsByNamePathAndTag()
    {
        Host.LoadFirstScene();
        var root = SceneObject.Find("FirstRoot")!;
        var child = SceneObject.Find("FirstChild")!;
        Assert.Same(child, SceneObject.Find("FirstRoot/FirstChild"));
        Assert.Same(child, SceneObject.Find("/FirstRoot/FirstChild"));
        Assert.Null(SceneObject.Find("/FirstChild")); // not at the top level
        Assert.Same(child, SceneObject.FindWithTag("Marker"));

        child.SetActive(false);
        Assert.Null(SceneObject.Find("FirstChild"));
        Assert.Null(SceneObject.FindWithTag("Marker"));
        // Made active again so that the last check fails or passes because of the destroyed root
        // and not because the child is inactive.
        child.SetActive(true);
        EngineObject.Destroy(root);
        // No frame has been stepped since Destroy: objects below a destroyed root are hidden from
        // lookups at once.
        Assert.Null(SceneObject.Find("FirstChild"));
    }

    private sealed class Mover : Behaviour
    {
        public string Target = string.Empty;

        /// <summary>
        /// Pulls the target under this object in the middle of the creation pass, which changes the
        /// tree while it is being walked.
        /// </summary>
        protected internal override void OnCreated() => SceneObject.Find(Target)?.Transform.SetParent(Transform);
    }

    [Fact]
    public void AnObjectMovedOutOfItsTreeBeforeTheCreationPassReachedItIsStillCreated()
    {
        // The roots are A and then Later, with B below Later. A's creation call moves B under A
        // before Later has its turn, so a pass that simply walked on would miss B.
        Host.AddScene("Moving", _ =>
        {
            new SceneObject("A").AddComponent<Mover>().Target = "B";
            var later = new SceneObject("Later");
            var b = new SceneObject("B", later.Transform);
            RecordingBehaviour.DefaultLog = log;
            b.AddComponent<RecordingBehaviour>().Label = "B";
        });
        SceneManager.LoadScene("Moving");
        Host.StepFrame();
        // The exact list rules out both a skipped B and one that is created twice.
        Assert.Equal(["B.OnCreated", "B.OnActivated"], log.Calls);
        Assert.Equal("A", SceneObject.Find("B")!.Transform.Parent!.Name);
    }
}
