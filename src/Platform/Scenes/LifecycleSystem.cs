/*
 * Drives components through creation, activation, first frame, stepping and teardown. RunCreation
 * leads to Activate, which puts a behaviour in the pending list; RunPendingFirstFrames later moves
 * it to the step lists that match its hook mask, and the Run passes walk those lists. Deactivate
 * undoes the activation, and destruction goes through it before teardown. Destroys are queued by
 * ScheduleDestroy and carried out by ProcessDestroys, or run at once by DestroyNow. Hooks can call
 * back into this class, so state flags are set before a hook runs and tested again after it.
 */
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// Runs the lifecycle calls of the host's components: creation and activation, the first frame, the
/// step hooks, and destruction. Every hook call is guarded by the component's state, and an exception
/// thrown by one is logged and absorbed so the other components still run.
/// </summary>
internal sealed class LifecycleSystem
{
    private readonly Host host;
    private readonly StepList tickers = new();
    private readonly StepList lateTickers = new();
    private readonly StepList physicsTickers = new();
    private readonly StepList overlayDrawers = new();
    /// <summary>
    /// A behaviour is in this list while its FirstFramePendingSince is 0 or more; that stamp is
    /// what prevents a second entry.
    /// </summary>
    private readonly List<Behaviour> pendingFirstFrame = new(256);
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<DelayedDestroy> delayedDestroys = new(64);
    /// <summary>
    /// A stack of lists rather than one shared list, because a hook can start a nested destroy or
    /// activation while the outer call is still reading its own list.
    /// </summary>
    private readonly Stack<List<SceneObject>> objectListPool = new();
    /// <summary>
    /// Counts physics passes, not frames, so that two passes within one frame both step a
    /// behaviour.
    /// </summary>
    private long fixedStepIndex;

    // The index of the behaviour ticking now, where a sleeping one is found without a search.
    private int tickingIndex;

    public LifecycleSystem(Host host)
    {
        this.host = host;
    }

    private long Frame => host.Clock.FrameCount;

    /// <summary>Runs <c>OnCreated</c> (once) and then the activation of a component whose object is active and ready.</summary>
    public void RunCreation(Component component)
    {
        if (component.IsDestroyed || component.State == LifecycleState.Destroyed)
        {
            return;
        }

        var obj = component.SceneObject;
        // Leaving here changes no state, so a component of an inactive object or of a scene being
        // built stays Constructed and can be created by a later call.
        if (!IsReady(obj) || !obj.ActiveInHierarchy)
        {
            return;
        }

        if (component.State == LifecycleState.Constructed)
        {
            // Set before the hook so that a nested call cannot run OnCreated twice. A component
            // whose OnCreated throws still counts as created, and so still gets its teardown.
            component.State = LifecycleState.Created;
            try
            {
                component.OnCreated();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component);
            }
        }

        // Reached for components created earlier too, which is how a reactivated object gets its
        // activation. Activate repeats the checks because OnCreated may have disabled, deactivated
        // or destroyed the component.
        Activate(component);
    }

    private void Activate(Component component)
    {
        if (component.IsActivated || component.IsDestroyed || component.State != LifecycleState.Created
            || !component.IsEnabledForLifecycle || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // The flag and the registration come before the hook, so that a deactivation from inside
        // OnActivated finds an active component and can undo both.
        component.IsActivated = true;
        if (component is Behaviour behaviour)
        {
            Register(behaviour);
        }

        try
        {
            component.OnActivated();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, component);
        }
    }

    /// <summary>Runs <c>OnDeactivated</c> on a component that is active, and takes it out of the step lists.</summary>
    public void Deactivate(Component component)
    {
        if (!component.IsActivated)
        {
            return;
        }

        // Cleared first, so that a nested call from OnDeactivated returns at once and the hook
        // runs once per activation.
        component.IsActivated = false;
        if (component is Behaviour behaviour)
        {
            Unregister(behaviour);
        }

        try
        {
            component.OnDeactivated();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, component);
        }
    }

    private void Register(Behaviour behaviour)
    {
        if (!behaviour.HasRunFirstFrame)
        {
            // A behaviour switched off and on while it waits keeps its entry and its old stamp.
            // Activated in frame 10 and toggled in frame 11 before the pass, it still gets its
            // first frame in 11.
            if (behaviour.FirstFramePendingSince < 0)
            {
                behaviour.FirstFramePendingSince = Frame;
                pendingFirstFrame.Add(behaviour);
            }

            return;
        }

        // Activated during this frame: first stepped in the next one.
        behaviour.SteppableFromFrame = Frame + 1;
        AddToStepLists(behaviour);
    }

    private void AddToStepLists(Behaviour behaviour)
    {
        var hooks = behaviour.Hooks;
        if ((hooks & HookMask.Tick) != 0)
        {
            tickers.Add(behaviour);
        }

        if ((hooks & HookMask.LateTick) != 0)
        {
            lateTickers.Add(behaviour);
        }

        if ((hooks & HookMask.PhysicsTick) != 0)
        {
            physicsTickers.Add(behaviour);
        }

        if ((hooks & HookMask.DebugOverlay) != 0)
        {
            overlayDrawers.Add(behaviour);
        }
    }

    private void Unregister(Behaviour behaviour)
    {
        if (!behaviour.HasRunFirstFrame)
        {
            // Left in the pending list; the pass drops it because it is no longer active.
            return;
        }

        // Removal follows the same mask as AddToStepLists, so a hook added there needs its
        // counterpart here, or a deactivated behaviour would stay listed.
        var hooks = behaviour.Hooks;
        if ((hooks & HookMask.Tick) != 0)
        {
            tickers.Remove(behaviour);
        }

        if ((hooks & HookMask.LateTick) != 0)
        {
            lateTickers.Remove(behaviour);
        }

        if ((hooks & HookMask.PhysicsTick) != 0)
        {
            physicsTickers.Remove(behaviour);
        }

        if ((hooks & HookMask.DebugOverlay) != 0)
        {
            overlayDrawers.Remove(behaviour);
        }
    }

    /// <summary>Runs <c>OnFirstFrame</c> for every behaviour that became active in an earlier frame and still is.</summary>
    public void RunPendingFirstFrames()
    {
        var frame = Frame;
        // Entries to keep are moved down to the write index as the loop goes. In frame 7 with
        // stamps 6, 7, 6, the second entry moves to index 0, write ends at 1 and the last two
        // places are cut off.
        var write = 0;
        // Count is read on each turn because OnFirstFrame may activate other behaviours. Those are
        // appended with the current frame as their stamp, so the loop reaches them and keeps them
        // for the next frame.
        for (var i = 0; i < pendingFirstFrame.Count; i++)
        {
            var behaviour = pendingFirstFrame[i];
            if (behaviour.FirstFramePendingSince >= frame)
            {
                pendingFirstFrame[write++] = behaviour;
                continue;
            }

            // Reset before the checks, so that a behaviour dropped here for being inactive can be
            // queued again by Register when it is next activated.
            behaviour.FirstFramePendingSince = -1;
            if (!behaviour.IsActivated || behaviour.IsDestroyed || behaviour.HasRunFirstFrame)
            {
                continue;
            }

            // Set before the hook, so that an exception does not bring a second first frame, and
            // an activation from inside the hook goes to the step lists instead of the pending
            // list.
            behaviour.HasRunFirstFrame = true;
            try
            {
                behaviour.OnFirstFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, behaviour);
            }

            if (behaviour.IsActivated && !behaviour.IsDestroyed)
            {
                // The current frame, unlike the next one used in Register: a behaviour that has
                // just had its first frame can be stepped by passes that follow in the same frame.
                behaviour.SteppableFromFrame = frame;
                AddToStepLists(behaviour);
            }
        }

        pendingFirstFrame.RemoveRange(write, pendingFirstFrame.Count - write);
    }

    public void RunPhysicsTicks()
    {
        var frame = Frame;
        var step = ++fixedStepIndex;
        physicsTickers.BeginPass();
        for (var i = 0; i < physicsTickers.Count; i++)
        {
            var behaviour = physicsTickers[i];
            // An entry can be null. The step stamp stops a second call within one pass, and the
            // frame test holds back a behaviour reactivated during this frame.
            if (behaviour is null || behaviour.LastPhysicsStep == step || behaviour.SteppableFromFrame > frame)
            {
                continue;
            }

            // Stamped before the call, so a tick that throws is not tried again in this pass.
            behaviour.LastPhysicsStep = step;
            try
            {
                behaviour.PhysicsTick();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, behaviour);
            }
        }

        physicsTickers.EndPass();
    }

    public void RunTicks()
    {
        var frame = Frame;
        tickers.BeginPass();
        for (var i = 0; i < tickers.Count; i++)
        {
            // An asleep ticker's tick would do nothing: skipped without reading the behaviour at all.
            if (tickers.IsAsleep(i))
            {
                continue;
            }

            var behaviour = tickers[i];
            // Guarded by frame number, so a second RunTicks in the same frame does not tick a
            // behaviour again.
            if (behaviour is null || behaviour.LastTickFrame == frame || behaviour.SteppableFromFrame > frame)
            {
                continue;
            }

            behaviour.LastTickFrame = frame;
            // SleepTicks passes this index on, so it is right only for the behaviour whose Tick is
            // running.
            tickingIndex = i;
            try
            {
                behaviour.Tick();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, behaviour);
            }
        }

        tickers.EndPass();
    }

    /// <summary>
    /// From a behaviour's own tick, when its ticks do nothing until something wakes it: the passes skip it in its
    /// place in the order, as if it had ticked (false when it is not a listed ticker). It must call <see cref="WakeTicks"/> before a tick would do anything.
    /// </summary>
    internal bool SleepTicks(Behaviour behaviour) => tickers.SetAsleep(behaviour, true, tickingIndex);

    /// <summary>Ends <see cref="SleepTicks"/>: the behaviour ticks again from its place, this frame if the pass has not passed it.</summary>
    internal void WakeTicks(Behaviour behaviour) => tickers.SetAsleep(behaviour, false);

    public void RunLateTicks()
    {
        var frame = Frame;
        lateTickers.BeginPass();
        for (var i = 0; i < lateTickers.Count; i++)
        {
            var behaviour = lateTickers[i];
            // Late ticks have their own stamp, because sharing LastTickFrame would make a
            // behaviour that has ticked miss its late tick.
            if (behaviour is null || behaviour.LastLateTickFrame == frame || behaviour.SteppableFromFrame > frame)
            {
                continue;
            }

            behaviour.LastLateTickFrame = frame;
            try
            {
                behaviour.LateTick();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, behaviour);
            }
        }

        lateTickers.EndPass();
    }

    public void RunDebugOverlays()
    {
        overlayDrawers.BeginPass();
        for (var i = 0; i < overlayDrawers.Count; i++)
        {
            var behaviour = overlayDrawers[i];
            // There is no frame stamp or SteppableFromFrame test here: a second pass in one frame
            // draws again, and a behaviour reactivated in this frame is not held back.
            if (behaviour is null)
            {
                continue;
            }

            try
            {
                behaviour.OnDebugOverlay();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, behaviour);
            }
        }

        overlayDrawers.EndPass();
    }

    /// <summary>Brings the activation of a live object and its children in line with their active flags.</summary>
    public void RefreshActivation(SceneObject root)
    {
        // Before the object is ready only the flags are refreshed and no hook is called;
        // RunCreationTree or RunSceneCreation makes the creation calls later.
        if (!IsReady(root))
        {
            root.RefreshActiveFlags();
            return;
        }

        var changed = RentList();
        // The flags of the whole subtree are settled before the first hook runs, so hooks see a
        // consistent hierarchy. The list also keeps the walk steady if a hook moves or destroys
        // objects.
        CollectActivationChanges(root, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            var components = obj.ComponentList;
            // The flag is read afresh, since an earlier hook may have switched the object again
            // after it was collected.
            if (obj.ActiveInHierarchy)
            {
                for (var c = 0; c < components.Count; c++)
                {
                    RunCreation(components[c]);
                }
            }
            else
            {
                // Stops as soon as a hook switches the object back on; going on would deactivate
                // components that should now be active.
                for (var c = 0; c < components.Count && !obj.ActiveInHierarchy; c++)
                {
                    Deactivate(components[c]);
                    if (components[c] is Behaviour behaviour)
                    {
                        // Deactivate leaves routines running, so they are stopped here, also for a
                        // behaviour that was disabled and had nothing to deactivate.
                        behaviour.StopAllRoutines();
                    }
                }
            }
        }

        ReturnList(changed);

        // An object moved out of a tree whose creation pass had not reached it yet (a scene still being
        // created, a fresh copy) would otherwise never be created: its active state did not change.
        if (root.ActiveInHierarchy && !root.IsDestroyed)
        {
            // Repeating this over a tree already handled above does no harm: the state and
            // IsActivated tests in RunCreation and Activate let finished components pass
            // untouched.
            RunCreationTree(root);
        }
    }

    private static void CollectActivationChanges(SceneObject obj, List<SceneObject> changed)
    {
        var parent = obj.Transform.Parent;
        var active = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // An unchanged result ends the walk, because children depend on this object only through
        // this flag. If a parent is switched off and a child was already off by its own flag,
        // nothing below that child is visited.
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        // Must come before the recursion, as the children compute their state from this value.
        obj.SetActiveInHierarchy(active);
        changed.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActivationChanges(children[i].SceneObject, changed);
        }
    }

    /// <summary>Runs the creation calls of a finished tree (a new copy or a loaded scene), in hierarchy order.</summary>
    public void RunCreationTree(SceneObject root)
    {
        // An inactive object cuts off its whole subtree. Its components stay Constructed until
        // RefreshActivation finds the object active.
        if (!IsReady(root) || !root.ActiveInHierarchy)
        {
            return;
        }

        var components = root.ComponentList;
        // Components run before child objects, so a parent's OnCreated precedes those of its
        // children. Counts are read on each turn, so components or children appended by a hook are
        // reached as well.
        for (var c = 0; c < components.Count; c++)
        {
            RunCreation(components[c]);
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RunCreationTree(children[i].SceneObject);
        }
    }

    public void RunSceneCreation(Scene scene)
    {
        var roots = RentList();
        // Works on a copy because creation hooks may add or remove scene roots, and changing a
        // list during its enumeration throws. A root added meanwhile is not part of this pass.
        roots.AddRange(scene.Roots);
        foreach (var root in roots)
        {
            RunCreationTree(root);
        }

        ReturnList(roots);
    }

    /// <summary>True when lifecycle calls may run on the object: live, and not in a scene still being built.</summary>
    internal static bool IsReady(SceneObject obj) => obj.IsLive && obj.Scene is { IsPopulating: false };

    public void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        // Zero, negative, NaN and infinite delays all fall through to the queue for the next
        // ProcessDestroys.
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            // At game time 12 with a delay of 1.5 the entry is due at 13.5. The target is not
            // marked pending until then, so an earlier destroy can still overtake this one.
            delayedDestroys.Add(new DelayedDestroy(target, host.Clock.GameTime + delaySeconds));
            return;
        }

        switch (target)
        {
            case SceneObject obj:
                if (obj.IsPendingDestroy)
                {
                    return;
                }

                // Marks the descendants too, so that a later request for a child is ignored: the
                // child goes with this object.
                MarkPending(obj);
                break;
            case Transform transform:
                Log.Error($"Cannot destroy the transform of \"{transform.Name}\" on its own: destroy the scene object instead.", transform);
                return;
            case Component component:
                if (component.IsPendingDestroy)
                {
                    return;
                }

                component.IsPendingDestroy = true;
                break;
        }

        // Targets that match no case above, such as assets, are queued without a duplicate check;
        // DestroyNow skips those already destroyed.
        destroyQueue.Add(target);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsPendingDestroy = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkPending(children[i].SceneObject);
        }
    }

    /// <summary>The frame's deferred destroys: those due by delay, then everything asked for (destroys asked for by teardown included).</summary>
    public void ProcessDestroys()
    {
        // Delays are handled first so that targets falling due join the queue emptied below in the
        // same call. Entries not yet due are moved down and the tail is cut off.
        if (delayedDestroys.Count > 0)
        {
            var now = host.Clock.GameTime;
            var write = 0;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                var entry = delayedDestroys[i];
                if (entry.Due <= now)
                {
                    // The target may have been destroyed by other means while the delay ran.
                    if (entry.Target.IsAlive())
                    {
                        ScheduleDestroy(entry.Target, 0f);
                    }
                }
                else
                {
                    delayedDestroys[write++] = entry;
                }
            }

            delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
        }

        // An index loop with a live count, because teardown hooks can append to the queue; a
        // foreach would throw.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                var single = RentList();
                single.Add(obj);
                DestroyMany(single);
                ReturnList(single);
                break;
            case Transform transform:
                Log.Error($"Cannot destroy the transform of \"{transform.Name}\" on its own: destroy the scene object instead.", transform);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                // Objects that are neither scene objects nor components have no teardown hook, so
                // marking them is all there is to do.
                if (!target.IsDestroyed)
                {
                    target.MarkDestroyed();
                }

                break;
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Comes first, while the state is still Created, so that OnDeactivated precedes
        // OnTeardown.
        Deactivate(component);
        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
        }

        // Read before the state is overwritten: teardown is owed only to a component whose
        // OnCreated was called. The new state also keeps a nested call from running it twice.
        var wasCreated = component.State == LifecycleState.Created;
        component.State = LifecycleState.Destroyed;
        if (wasCreated && !component.SceneObject.IsTemplate)
        {
            try
            {
                component.OnTeardown();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component);
            }
        }

        // Marked only after teardown, so the component still tests alive inside OnTeardown.
        component.MarkDestroyed();
        component.SceneObject.DetachComponent(component);
    }

    /// <summary>
    /// Destroys whole trees together: every component of every object is deactivated, then torn down
    /// while all of them still test alive, and only then are they marked destroyed and detached.
    /// </summary>
    public void DestroyMany(List<SceneObject> roots)
    {
        var all = RentList();
        foreach (var root in roots)
        {
            CollectTree(root, all);
        }

        // Happens when the list is empty or all roots are already destroyed; HierarchyVersion then
        // stays as it is.
        if (all.Count == 0)
        {
            ReturnList(all);
            return;
        }

        // Marked before any hook runs, so a Destroy call from a hook on one of these objects is
        // not queued again.
        foreach (var obj in all)
        {
            obj.IsPendingDestroy = true;
        }

        // A separate pass over all objects, so that no teardown runs while another component of
        // the set is still waiting for its deactivation.
        foreach (var obj in all)
        {
            var components = obj.ComponentList;
            for (var c = 0; c < components.Count; c++)
            {
                Deactivate(components[c]);
                if (components[c] is Behaviour behaviour)
                {
                    behaviour.StopAllRoutines();
                }
            }
        }

        foreach (var obj in all)
        {
            // Templates get no teardown calls, but are still unlinked and marked below.
            if (obj.IsTemplate)
            {
                continue;
            }

            var components = obj.ComponentList;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                // A component met twice, through overlapping roots or a nested destroy from an
                // earlier teardown, fails this test the second time because its state changes
                // before the call.
                if (component.State != LifecycleState.Created || component.IsDestroyed)
                {
                    continue;
                }

                component.State = LifecycleState.Destroyed;
                try
                {
                    component.OnTeardown();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, component);
                }
            }
        }

        // Only the roots are unlinked from what survives; links inside the destroyed trees are
        // left in place.
        foreach (var root in roots)
        {
            // A teardown hook may already have destroyed this root through a nested call, which
            // did the unlinking.
            if (root.IsDestroyed)
            {
                continue;
            }

            var parent = root.Transform.Parent;
            if (parent is not null)
            {
                parent.Children.Remove(root.Transform);
            }
            else
            {
                root.RootScene?.Roots.Remove(root);
            }
        }

        foreach (var obj in all)
        {
            foreach (var component in obj.ComponentList)
            {
                // Also covers components that were never created and so were passed over by the
                // teardown loop. They are not detached from their object here, as DestroyComponent
                // does.
                component.State = LifecycleState.Destroyed;
                component.MarkDestroyed();
            }

            obj.MarkDestroyed();
        }

        Transform.HierarchyVersion++;
        ReturnList(all);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        // A destroyed object ends the walk, so its descendants are not collected through it.
        if (obj.IsDestroyed)
        {
            return;
        }

        // Added before its children, which gives callers parents first.
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, into);
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every created behaviour of every live object, in hierarchy order.</summary>
    public void BroadcastToAll(Action<Behaviour> hook)
    {
        var roots = RentList();
        // Roots and objects are gathered before the first hook runs, so hooks may change the
        // hierarchy freely. Objects created meanwhile are not called.
        host.Scenes.GetAllRoots(roots);
        var all = RentList();
        foreach (var root in roots)
        {
            CollectTree(root, all);
        }

        foreach (var obj in all)
        {
            // Tested at call time, since an earlier hook may have destroyed or deactivated the
            // object.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < obj.ComponentList.Count; c++)
            {
                // IsActivated is not tested, so a created behaviour that is disabled on an active
                // object is called as well.
                if (obj.ComponentList[c] is Behaviour behaviour && behaviour.HasRunCreation)
                {
                    try
                    {
                        hook(behaviour);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, behaviour);
                    }
                }
            }
        }

        ReturnList(all);
        ReturnList(roots);
    }

    /// <summary>
    /// The caller owns the list until it passes it to ReturnList, and must not use it afterwards.
    /// </summary>
    private List<SceneObject> RentList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>(32);

    private void ReturnList(List<SceneObject> list)
    {
        // Cleared on return, so that rented lists start empty and pooled ones keep no scene
        // objects reachable.
        list.Clear();
        objectListPool.Push(list);
    }

    /// <summary>
    /// Due is a point in game time, not a remaining delay, so waiting entries need no update from
    /// frame to frame.
    /// </summary>
    private readonly record struct DelayedDestroy(EngineObject Target, double Due);
}
