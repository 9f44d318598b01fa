/*
 * Exercises the pooling manager from outside: templates are registered, instances taken and
 * returned, and the outcome read from names, counts and log lines. The constructor swaps a static
 * recording log before calling Boot, and Dispose puts the former one back, so the two must stay
 * paired. Tests build a template with Template, reach the manager through Pooler and move time
 * with the Host step calls, because delayed returns run out as frames pass. Clone names end in a
 * creation number counted from zero, which shows which instance was handed out.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using TestKit;
using UlvaneEngine.Core.Pooling;

namespace Game.Tests.Core.Pooling;

public sealed class PoolingManagerTests : CoreManagersTestBase
{
    private const string AlreadyDisposed = "Trying to dispose of an object that is already disposed. Ignoring.";

    private readonly CallLog calls = new();
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the log that was in
    /// place before the swap.
    /// </summary>
    private readonly CallLog previousLog = RecordingBehaviour.DefaultLog;

    public PoolingManagerTests()
    {
        // Set before Boot and before a template gets its recorder, so that activation calls land
        // in this test's own list.
        RecordingBehaviour.DefaultLog = calls;
        Boot();
    }

    public override void Dispose()
    {
        // The log is static and outlives this instance; without the restore, later tests would go
        // on writing into this list.
        RecordingBehaviour.DefaultLog = previousLog;
        base.Dispose();
    }

    private static PoolingManager Pooler => Get<PoolingManager>();

    [Fact]
    public void HandsOutTheNewestFreeInstanceAndGrowsByHalfTheInitialSize()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 10, true);
        var taken = Enumerable.Range(0, 10).Select(_ => Pooler.GetInstance(crate)!).ToList();
        // The log count is taken first so that LinesSince returns just the lines added by the
        // request under test.
        var mark = Host.Log.Count;

        var eleventh = Pooler.GetInstance(crate)!;

        // Free instances come out last made first: a pool of 10 gives #9 down to #0.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Crate(Clone)#{9 - i}"), taken.Select(t => t.Name));
        Assert.Equal(["Expanding pool for \"Crate\"."], LinesSince(mark));
        // The eleventh request finds nothing free, so half of 10, five instances, are added as #10
        // to #14. The newest, #14, goes out and #10 to #13 stay free, giving 15 created, 4
        // available and 11 occupied.
        Assert.Equal("Crate(Clone)#14", eleventh.Name);
        var root = Pooler.Pools!.Transform.Find("Crate")!;
        Assert.Same(Pooler.Transform, Pooler.Pools.Transform.Parent);
        Assert.Equal(15, root.ChildCount);
        Assert.Equal(["Crate(Clone)#10", "Crate(Clone)#11", "Crate(Clone)#12", "Crate(Clone)#13"], Names(root, active: false));
        Assert.Equal(11, Names(root, active: true).Length);
        var pool = Pooler.GetPool(crate)!;
        Assert.Equal((15u, 5u, 4, 11), (pool.CreatedCount, pool.ExpandSize, pool.AvailableCount, pool.OccupiedCount));
    }

    /// <summary>
    /// The step is half the initial size rounded down, but at least one: 5 gives 2, while 1 and 0
    /// would give 0 and are raised to 1. Without that floor a growing pool of size 0 or 1 could
    /// never grow.
    /// </summary>
    [Theory]
    [InlineData(1u, 1u)]
    [InlineData(0u, 1u)]
    [InlineData(5u, 2u)]
    public void ThePoolGrowsByAtLeastOneInstance(uint size, uint expectedStep)
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, size, true);

        // The bound is inclusive, so the loop makes size + 1 requests and the last one forces
        // exactly one growth.
        for (var i = 0; i <= size; i++)
        {
            Assert.NotNull(Pooler.GetInstance(crate));
        }

        var pool = Pooler.GetPool(crate)!;
        Assert.Equal(expectedStep, pool.ExpandSize);
        Assert.Equal(size + expectedStep, pool.CreatedCount);
        Assert.DoesNotContain(Host.Log.AtLeast(LogLevel.Warning), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheLastReturnedInstanceIsHandedOutFirstAndASecondReturnChangesNothing()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 3, false);
        var a = Pooler.GetInstance(crate)!;
        var b = Pooler.GetInstance(crate)!;

        // b goes back before a, so a lies on top of the free ones and must come out first.
        Pooler.Dispose(b);
        Pooler.Dispose(a);
        Assert.False(a.ActiveSelf);
        var mark = Host.Log.Count;
        Pooler.Dispose(a);

        Assert.Equal([AlreadyDisposed], LinesSince(mark));
        Assert.Same(a, Pooler.GetInstance(crate));
        Assert.Same(b, Pooler.GetInstance(crate));
        // Of three instances a and b are out again, leaving one free. Had the second return of a
        // been counted, a would be listed as free twice and these counts would be off.
        Assert.Equal((1, 2), (Pooler.GetPool(crate)!.AvailableCount, Pooler.GetPool(crate)!.OccupiedCount));
    }

    [Fact]
    public void AFullPoolThatCannotGrowTakesBackTheInstanceInUseLongest()
    {
        // The recorder component is what makes the deactivate and activate calls visible in the
        // assertion on calls.
        var crate = Template("Crate", withRecorder: true);
        Pooler.RegisterTemplate(crate, 4, false);
        var taken = Enumerable.Range(0, 4).Select(_ => Pooler.GetInstance(crate)!).ToArray();
        calls.Clear();
        var mark = Host.Log.Count;

        var fifth = Pooler.GetInstance(crate, new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f));

        // The four requests gave #3, #2, #1 and #0 in that order, so #3 has been out longest and
        // is reused for the fifth.
        Assert.Same(taken[0], fifth);
        // Taking an instance back also tries to cancel its delayed return; none was pending for
        // #3, hence this line.
        Assert.Equal(["Unable to stop dispose of \"Crate(Clone)#3\" because it's not being disposed (anymore)."], LinesSince(mark));
        // The reused instance goes through a full off and on cycle, so its components can reset as
        // they would after a normal return.
        Assert.Equal(["Crate(Clone)#3.OnDeactivated", "Crate(Clone)#3.OnActivated"], calls.Calls);
        Assert.Equal(new Vector3(1f, 2f, 3f), fifth!.Transform.Position);
        // #3 counts as newly taken after its reuse, which makes #2 the oldest now.
        Assert.Same(taken[1], Pooler.GetInstance(crate));

        // A pending delayed return of the instance taken back is cancelled, silently.
        Pooler.Dispose(taken[2], 0.5f);
        mark = Host.Log.Count;
        Assert.Same(taken[2], Pooler.GetInstance(crate));
        Assert.Empty(LinesSince(mark));
        // One second is well past the 0.5 s delay, so a request that had survived the reuse would
        // have switched the instance off by now.
        Host.StepSeconds(1);
        Assert.True(taken[2].ActiveSelf);
    }

    [Fact]
    public void APoolThatCannotGrowWithNothingInUseGivesNoneWithAnError()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 0, false);

        // With size 0 and no growth there is neither a free instance nor one in use to take back,
        // so null is the result callers must be ready for.
        Assert.Null(Pooler.GetInstance(crate));

        var error = Assert.Single(Host.Log.AtLeast(LogLevel.Error));
        Assert.Equal("[PoolingManager] The pool of \"Crate\" has no free instance, cannot grow and has no instance in use to take back; nothing is handed out.", error.Message);
    }

    [Fact]
    public void AnUnregisteredTemplateGetsAGrowingPoolOfTenWithAWarning()
    {
        var crate = Template("Crate");

        var instance = Pooler.GetInstance(crate, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;

        Assert.Equal("Crate(Clone)#9", instance.Name);
        Assert.True(instance.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 5f, 0f), instance.Transform.Position);
        Assert.True(Pooler.GetPool(crate)!.AutoExpand);
        Assert.Contains("[PoolingManager] \"Crate\" was pooled lazily with 10 instances. Register it with the pooling manager before play starts to avoid hitches.", Warnings());

        var mark = Host.Log.Count;
        // Registering after the lazy creation leaves the existing pool as it is: it logs a line
        // and the count stays at 10.
        Pooler.RegisterTemplate(crate);
        Assert.Equal(["The prefab has already been registered."], LinesSince(mark));
        Assert.Equal(10u, Pooler.GetPool(crate)!.CreatedCount);
    }

    [Fact]
    public void ReturningOrCancellingWhatNoPoolKnowsOnlyWarns()
    {
        var stray = new SceneObject("Stray");
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 1, false);
        var instance = Pooler.GetInstance(crate)!;

        Pooler.Dispose(stray);
        Pooler.Dispose(stray, 1f);
        // The instance is known to the pool but has no delayed return pending, so cancelling warns
        // and leaves it in use.
        Pooler.StopDispose(instance);

        Assert.Equal(
            [
                "[PoolingManager] Cannot return \"Stray\" because it was never registered with a pool.",
                "[PoolingManager] Cannot return \"Stray\" because it was never registered with a pool.",
                "Unable to stop dispose of \"Crate(Clone)#0\" because it's not being disposed (anymore).",
            ],
            Warnings());
        Assert.True(stray.ActiveSelf);
        Assert.True(Pooler.ContainsTemplate(crate));
        Assert.True(Pooler.ContainsInstance(instance));
        Assert.False(Pooler.ContainsInstance(stray));
    }

    [Fact]
    public void DelayedReturnsAgeOnScaledTimeAndAllThatExpireInAFrameAreReturnedInIt()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 3, false);
        var a = Pooler.GetInstance(crate)!;
        var b = Pooler.GetInstance(crate)!;
        var c = Pooler.GetInstance(crate)!;

        Pooler.Dispose(a, 0.5f);
        Pooler.Dispose(b, 0.5f);
        Pooler.Dispose(c, 0.2f);
        // Cancelling a pending return is silent, which the empty warning list at the end relies
        // on.
        Pooler.StopDispose(c);
        // At time scale 0 the two seconds of frames add nothing to the age of the delayed returns.
        Time.TimeScale = 0f;
        Host.StepSeconds(2);
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        Time.TimeScale = 1f;
        var frames = Host.StepUntil(() => !a.ActiveSelf, 60, "the delayed return of a");

        // The 0.5 s delay takes 30 frames, so a frame is 1/60 s, and the paused frames before did
        // not count towards it.
        Assert.Equal(30, frames);
        // b had the same delay as a and must be back in the very same frame; handling one expiry
        // per frame would leave it active here.
        Assert.False(b.ActiveSelf);
        Assert.True(c.ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void PoolsFirstUsedInAFightHandOutAndTakeBackLaterWithoutAllocating()
    {
        // Two cars' wheel pools, made at set-up and first used when the wheels come off: every instance out at once, back after a delay.
        var spare = Template("Spare");
        var wheels = new[] { Template("WheelA"), Template("WheelB") };
        Pooler.RegisterTemplate(spare, 1, false);
        foreach (var wheel in wheels)
        {
            Pooler.RegisterTemplate(wheel, 12, false);
        }

        // Code reached the first time in the process makes its own garbage once; a pool of its own takes that.
        Pooler.Dispose(Pooler.GetInstance(spare)!, 0.05f);
        // Stepping past the 0.05 s delay makes the expiry code run once too, not just the request
        // and the return.
        Host.StepSeconds(0.1);

        // The capacity covers both pools of 12, so the list does not grow, and allocate, inside
        // the measured stretch.
        var taken = new List<SceneObject>(24);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var wheel in wheels)
        {
            for (var i = 0; i < 12; i++)
            {
                var instance = Pooler.GetInstance(wheel)!;
                // Delays run from 0.1 s to 0.21 s, so the returns expire in different frames; the
                // 20 frames below cover about 0.33 s and outlast the longest.
                Pooler.Dispose(instance, 0.1f + (0.01f * i));
                taken.Add(instance);
            }
        }

        for (var frame = 0; frame < 20; frame++)
        {
            Host.StepFrame();
        }

        // Read before the assertions, which allocate themselves. The counter covers the current
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(taken, t => Assert.False(t.ActiveSelf));
        Assert.All(wheels, w => Assert.Equal(12, Pooler.GetPool(w)!.AvailableCount));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ASecondDelayedReturnReplacesTheFirst()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 2, false);
        var a = Pooler.GetInstance(crate)!;

        Pooler.Dispose(a, 0.1f);
        Pooler.Dispose(a, 0.5f);

        Host.StepSeconds(0.3);
        // At 0.3 s the first request, due at 0.1 s, would already have fired if the second had
        // been added beside it instead of replacing it.
        Assert.True(a.ActiveSelf);
        Host.StepSeconds(0.3);
        Assert.False(a.ActiveSelf);
        // Running on for another second would expose a leftover request through a warning about a
        // second return.
        Host.StepSeconds(1);
        Assert.Empty(Warnings());
        Assert.Equal(2, Pooler.GetPool(crate)!.AvailableCount);
    }

    [Fact]
    public void AReturnAtOnceCancelsThePendingDelayedReturn()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 1, false);
        var a = Pooler.GetInstance(crate)!;
        Pooler.Dispose(a, 0.5f);
        Pooler.Dispose(a);

        // The next user of the instance keeps it past the old request's time.
        Assert.Same(a, Pooler.GetInstance(crate));
        Host.StepSeconds(1);

        Assert.True(a.ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ADestroyedInstanceLeavesItsPoolInsteadOfBeingHandedOutAgain()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 3, false);
        var x = Pooler.GetInstance(crate)!;
        var y = Pooler.GetInstance(crate)!;
        var z = Pooler.GetInstance(crate)!;
        Pooler.Dispose(x);
        EngineObject.Destroy(x);
        EngineObject.Destroy(y);
        Host.StepFrame();

        // x was free: the next request drops it and takes back y, which was destroyed in use too, and so z.
        var next = Pooler.GetInstance(crate);

        Assert.Same(z, next);
        Assert.False(Pooler.ContainsInstance(x));
        Assert.False(Pooler.ContainsInstance(y));
        // The text filter leaves out the line about a delayed return that could not be stopped,
        // which taking back z also logs.
        Assert.Equal(
            [
                "[PoolingManager] The pooled instance \"Crate(Clone)#2\" was destroyed; it leaves the pool of \"Crate\". Return pooled instances instead of destroying them.",
                "[PoolingManager] The pooled instance \"Crate(Clone)#1\" was destroyed; it leaves the pool of \"Crate\". Return pooled instances instead of destroying them.",
            ],
            Warnings().Where(p => p.Contains("destroyed", StringComparison.Ordinal)));
        // Two of the three instances are gone from the counts, leaving z, which is in use.
        Assert.Equal((0, 1), (Pooler.GetPool(crate)!.AvailableCount, Pooler.GetPool(crate)!.OccupiedCount));
    }

    [Fact]
    public void ReturningADestroyedInstanceDropsIt()
    {
        var crate = Template("Crate");
        Pooler.RegisterTemplate(crate, 2, true);
        var a = Pooler.GetInstance(crate)!;
        EngineObject.Destroy(a);

        Pooler.Dispose(a);

        Assert.False(Pooler.ContainsInstance(a));
        // The pool held #0 and #1; a was #1 and is dropped rather than put among the free ones, so
        // #0 remains.
        Assert.Equal(1, Pooler.GetPool(crate)!.AvailableCount);
        Assert.NotSame(a, Pooler.GetInstance(crate));
        // The request before took #0, so this one grows the pool by one. Numbering goes on at #2
        // and does not reuse the dropped #1.
        Assert.Equal("Crate(Clone)#2", Pooler.GetInstance(crate)!.Name);
    }

    private static SceneObject Template(string name, bool withRecorder = false)
    {
        var template = SceneObject.CreateTemplate(name);
        if (withRecorder)
        {
            template.AddComponent<RecordingBehaviour>();
        }

        return template;
    }

    /// <summary>
    /// Looks at direct children in child order and at their own active flag, so the result can be
    /// compared as an ordered list.
    /// </summary>
    private static string[] Names(Transform root, bool active)
    {
        var names = new List<string>();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.ActiveSelf == active)
            {
                names.Add(child.Name);
            }
        }

        return names.ToArray();
    }
}
