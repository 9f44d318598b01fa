/*
 * Checks what Instantiate does with references, values, creation hooks and placement when it
 * copies a template or a live object. Linker carries one field of each interesting kind, and its
 * OnCreated records what it could see of its partner, so a test can tell afterwards whether the
 * copy was complete when creation ran. The order of hooks is checked with RecordingBehaviour,
 * whose static default log must be set before components are added.
 */
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class InstantiateTests : HostTestBase
{
    private sealed class Linker : Behaviour
    {
        public Linker? Partner;
        public Transform? Target;
        public List<Linker> Peers = new();
        public Settings Tuning = new();
        /// <summary>
        /// Private, so it reaches a copy through its attribute. The tests use 7 and 42 because a
        /// lost value would come back as 3.
        /// </summary>
        [Authored] private int secret = 3;
        /// <summary>
        /// Tells three outcomes apart: -1 if OnCreated did not run, -2 if it ran without a partner,
        /// otherwise the partner's secret at that moment.
        /// </summary>
        public int Observed = -1;
        public bool PartnerWasAliveAtCreation;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }

        protected internal override void OnCreated()
        {
            // The whole copy exists and its references already point into it.
            PartnerWasAliveAtCreation = Partner.IsAlive() && Partner!.SceneObject.Scene is not null;
            Observed = Partner?.Secret ?? -2;
        }
    }

    /// <summary>
    /// A plain class and not an engine object, so a copy must get its own instance, down to the
    /// array inside it.
    /// </summary>
    public sealed class Settings
    {
        public float Gain = 1f;
        public int[] Steps = [1, 2];
    }

    /// <summary>
    /// The two linkers refer to each other, so whichever is copied first points at one not yet
    /// copied. References within the tree must lead to the copies, while the outside transform,
    /// which is not part of the tree, stays the same object.
    /// </summary>
    [Fact]
    public void CopyRepointsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("Outside");
        var template = SceneObject.CreateTemplate("Car");
        var body = new SceneObject("Body", template.Transform);
        var a = template.AddComponent<Linker>();
        var b = body.AddComponent<Linker>();
        a.Partner = b;
        b.Partner = a;
        a.Target = outside.Transform;
        a.Peers.Add(b);
        a.Tuning.Gain = 2.5f;
        b.Secret = 7;

        var copy = EngineObject.Instantiate(template);
        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.Transform.Find("Body")!.SceneObject.GetComponent<Linker>()!;

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Same(cb, ca.Partner);
        Assert.Same(ca, cb.Partner);
        Assert.Same(outside.Transform, ca.Target);
        Assert.Same(cb, Assert.Single(ca.Peers));
        Assert.NotSame(a.Peers, ca.Peers);
        Assert.NotSame(a.Tuning, ca.Tuning);
        Assert.Equal(2.5f, ca.Tuning.Gain);
        Assert.NotSame(a.Tuning.Steps, ca.Tuning.Steps);
        Assert.Equal(7, cb.Secret);
        Assert.True(ca.PartnerWasAliveAtCreation);
        // Reading 7 and not the initial 3 shows that the partner's fields were filled before any
        // creation hook ran.
        Assert.Equal(7, ca.Observed);
        Assert.False(copy.IsTemplate);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
    }

    /// <summary>
    /// Building the template logs nothing, and the inactive child stays silent in the copies too,
    /// because creation waits for activation. Only the root's name gains the suffix, so both copies
    /// log the same four calls.
    /// </summary>
    [Fact]
    public void CreationRunsOncePerCopyInHierarchyOrderAfterTheWholeCopyExists()
    {
        var log = new CallLog();
        RecordingBehaviour.DefaultLog = log;
        var template = SceneObject.CreateTemplate("Root");
        template.AddComponent<RecordingBehaviour>();
        var child = new SceneObject("Child", template.Transform);
        child.AddComponent<RecordingBehaviour>();
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.AddComponent<RecordingBehaviour>();
        hidden.SetActive(false);

        EngineObject.Instantiate(template);
        EngineObject.Instantiate(template);
        Assert.Equal(
            ["Root(Clone).OnCreated", "Root(Clone).OnActivated", "Child.OnCreated", "Child.OnActivated",
             "Root(Clone).OnCreated", "Root(Clone).OnActivated", "Child.OnCreated", "Child.OnActivated"],
            log.Calls);
    }

    [Fact]
    public void CopyingALiveObjectKeepsItsStateAndPlacesItUnderAParent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var live = new SceneObject("Live");
        live.Transform.LocalPosition = new Vector3(1, 2, 3);
        live.Tag = "Player";
        live.Layer = 10;
        var linker = live.AddComponent<Linker>();
        linker.Secret = 42;
        linker.Enabled = false;

        // Passing a component copies its whole object and returns the matching component of the
        // copy. The local position is kept under the new parent: (10, 0, 0) + (1, 2, 3) = (11, 2,
        // 3).
        var copy = EngineObject.Instantiate(linker, parent.Transform);
        Assert.Equal(42, copy.Secret);
        Assert.False(copy.Enabled);
        Assert.Equal("Player", copy.SceneObject.Tag);
        Assert.Equal(10, copy.SceneObject.Layer);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.Transform.Position.ApproximatelyEquals(new Vector3(11, 2, 3)));

        // This overload replaces the original's position and rotation; a yaw of 90 degrees turns
        // forward from +z to +x, which is Right.
        var placed = EngineObject.Instantiate(live, new Vector3(5, 5, 5), Quaternion.Euler(0, 90, 0));
        Assert.True(placed.Transform.Position.ApproximatelyEquals(new Vector3(5, 5, 5)));
        Assert.True((placed.Transform.Forward).ApproximatelyEquals(Vector3.Right));
    }

    [Fact]
    public void ADestroyedOriginalCannotBeCopied()
    {
        var obj = new SceneObject("Gone");
        EngineObject.DestroyImmediate(obj);
        var error = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(obj));
        Assert.Contains("destroyed", error.Message);
    }
}
