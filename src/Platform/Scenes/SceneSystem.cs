/*
 * Keeps the scenes that can be built and those now loaded, and carries out loads and unloads at
 * the end of a frame. RequestLoad and RequestUnload check a request, queue it and hand back its
 * operation; ProcessFrameEnd later empties the queue through Load and Unload, which tear objects
 * down with the host's lifecycle, fill new scenes from their source and raise the events. While a
 * source fills a scene, the populating field steers new top-level objects into it instead of the
 * active scene. Name and tag lookups walk the roots depth first and skip inactive or dying
 * branches.
 */
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>The host's scenes: the build list, the loaded scenes, the active one, and the loads asked for.</summary>
internal sealed class SceneSystem
{
    private readonly Host host;
    private readonly List<SceneSource> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<PendingLoad> pending = new();
    /// <summary>
    /// The batch being carried out, kept apart from pending so that a request made by a callback
    /// does not change the list being walked.
    /// </summary>
    private readonly List<PendingLoad> processing = new();
    /// <summary>
    /// Reused copy of the roots to destroy, so DestroyMany is not handed a Roots list that code run
    /// by teardown can still change, for instance through MoveToKeptScene.
    /// </summary>
    private readonly List<SceneObject> scratchRoots = new();
    /// <summary>
    /// Never put in loaded, so a single load does not tear it down and LoadedSceneCount leaves it
    /// out.
    /// </summary>
    private Scene? keptScene;
    /// <summary>
    /// Non-null only while a source's Populate runs.
    /// </summary>
    private Scene? populating;

    public SceneSystem(Host host)
    {
        this.host = host;
        // An empty scene counts as loaded from the start, so objects made before the first load
        // have a scene to go to.
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<SceneSource> BuildList => buildList;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Raised once the scene's objects are destroyed and it has left the loaded list;
    /// SceneUnloading comes before the teardown, while the objects still exist.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene>? SceneUnloading;

    public int LoadedSceneCount => loaded.Count;

    public Scene GetLoadedScene(int index) => loaded[index];

    public Scene KeptScene => keptScene ??= new Scene("KeptAcrossLoads", -1, isKeptScene: true) { IsLoaded = true };

    public void AddToBuildList(SceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Names must be unique because loads find their source by name. The comparison is ordinal,
        // so "Menu" and "menu" count as two scenes.
        if (IndexOf(source.Name) >= 0)
        {
            throw new ArgumentException($"The build list already has a scene named \"{source.Name}\".", nameof(source));
        }

        buildList.Add(source);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < buildList.Count; i++)
        {
            if (string.Equals(buildList[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public void AdoptNewRoot(SceneObject obj)
    {
        // During Populate the active scene is still the previous one, so the scene being built has
        // to take precedence.
        var scene = populating ?? ActiveScene;
        obj.RootScene = scene;
        scene.Roots.Add(obj);
    }

    /// <summary>
    /// Expects a top-level object. Its children need no change, since an object's Scene is read
    /// from the root of its hierarchy.
    /// </summary>
    public void MoveToKeptScene(SceneObject root)
    {
        var kept = KeptScene;
        if (root.RootScene == kept)
        {
            return;
        }

        root.RootScene?.Roots.Remove(root);
        root.RootScene = kept;
        kept.Roots.Add(root);
    }

    /// <summary>
    /// Returns the earliest loaded match when a scene has been loaded more than once. The kept
    /// scene is not searched.
    /// </summary>
    public Scene? GetLoadedByName(string name)
    {
        foreach (var scene in loaded)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
            {
                return scene;
            }
        }

        return null;
    }

    public AsyncOperation RequestLoad(string name, LoadSceneMode mode, bool isAsync)
    {
        var op = new AsyncOperation($"load scene \"{name}\"");
        var index = IndexOf(name);
        // An unknown name queues nothing: the caller gets an operation that has already completed
        // with the error message.
        if (index < 0)
        {
            var message = $"Scene \"{name}\" cannot be loaded: it is not in the build list.";
            Log.Error(message);
            op.Complete(message);
            return op;
        }

        pending.Add(new PendingLoad(buildList[index], index, mode, isAsync, op));
        return op;
    }

    public AsyncOperation RequestUnload(Scene scene)
    {
        var op = new AsyncOperation($"unload scene \"{scene.Name}\"");
        if (!scene.IsLoaded || scene.IsKeptScene || !loaded.Contains(scene))
        {
            op.Complete($"Scene \"{scene.Name}\" is not loaded.");
            return op;
        }

        if (loaded.Count == 1)
        {
            var message = $"Scene \"{scene.Name}\" cannot be unloaded: it is the only loaded scene.";
            Log.Warning(message);
            op.Complete(message);
            return op;
        }

        // A set Unload marks the entry as an unload; ProcessFrameEnd then reads only that scene
        // and the operation, so the other values are fillers.
        pending.Add(new PendingLoad(null, -1, LoadSceneMode.Additive, false, op) { Unload = scene });
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeptScene || !loaded.Contains(scene))
        {
            Log.Warning($"Scene \"{scene.Name}\" cannot become the active scene: it is not loaded.");
            return false;
        }

        // Choosing the scene that is already active succeeds without raising the event.
        if (scene == ActiveScene)
        {
            return true;
        }

        var previous = ActiveScene;
        ActiveScene = scene;
        RaiseActiveChanged(previous, scene);
        return true;
    }

    /// <summary>The frame's last stage: advance asynchronous loads and carry out the loads asked for this frame, in order.</summary>
    public void ProcessFrameEnd()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Loads asked for while these run (by teardown or creation calls) wait for the next frame.
        processing.AddRange(pending);
        pending.Clear();
        var keepForLater = 0;
        for (var i = 0; i < processing.Count; i++)
        {
            var load = processing[i];
            if (load.Unload is not null)
            {
                Unload(load.Unload);
                load.Operation.Complete(null);
                continue;
            }

            if (load.IsAsync)
            {
                load.FramesWaited++;
                // At least one frame, which also keeps the division below from dividing by zero.
                // With 3 frames, progress reads 0.3 and 0.6 and the load runs at the third frame
                // end; if activation is held back, it stays capped at 0.9.
                var frames = Math.Max(1, host.Options.AsyncLoadFrames);
                if (load.FramesWaited < frames || !load.Operation.AllowSceneActivation)
                {
                    load.Operation.Progress = Math.Min(0.9f, 0.9f * load.FramesWaited / frames);
                    // Waiting loads return to the front of pending in their old order, ahead of
                    // requests made during this loop. With A and B waiting and C newly asked for,
                    // inserting at 0 and 1 gives A, B, C. Later entries in the batch still run
                    // now.
                    pending.Insert(keepForLater++, load);
                    continue;
                }
            }

            Load(load);
        }

        processing.Clear();
    }

    private void Load(PendingLoad load)
    {
        var previous = ActiveScene;
        if (load.Mode == LoadSceneMode.Single)
        {
            // Every scene is announced before any object is destroyed, so handlers can still reach
            // all the old objects.
            foreach (var scene in loaded)
            {
                RaiseUnloading(scene);
            }

            scratchRoots.Clear();
            foreach (var scene in loaded)
            {
                scratchRoots.AddRange(scene.Roots);
            }

            // Teardown runs while the old scene is still the active one and its objects still test alive.
            host.Lifecycle.DestroyMany(scratchRoots);
            scratchRoots.Clear();
            foreach (var scene in loaded)
            {
                scene.IsLoaded = false;
                scene.Roots.Clear();
            }

            // The list is emptied before the events, so handlers no longer find the old scenes in
            // it; the copy keeps them for the loop.
            var unloaded = loaded.ToArray();
            loaded.Clear();
            foreach (var scene in unloaded)
            {
                RaiseUnloaded(scene);
            }
        }

        var next = new Scene(load.Source!.Name, load.BuildIndex);
        populating = next;
        next.IsPopulating = true;
        try
        {
            load.Source.Populate(next);
        }
        catch (Exception ex)
        {
            // A failing source does not cancel the load: the scene goes on with whatever objects
            // were made before the exception.
            Log.Error($"Scene \"{next.Name}\" failed while its objects were made: {ex.Message}");
            Log.Exception(ex);
        }
        finally
        {
            // Cleared even after a failure, or later top-level objects would keep landing in this
            // scene.
            populating = null;
            next.IsPopulating = false;
        }

        loaded.Add(next);
        next.Roots.EnsureCapacity(next.Roots.Count + Scene.SpareRoots);
        next.IsLoaded = true;
        // Must come before the creation calls, so that top-level objects they make join the new
        // scene. An additive load leaves the active scene alone.
        if (load.Mode == LoadSceneMode.Single)
        {
            ActiveScene = next;
        }

        host.Lifecycle.RunSceneCreation(next);
        if (load.Mode == LoadSceneMode.Single)
        {
            RaiseActiveChanged(previous, next);
        }

        try
        {
            // An exception skips the remaining handlers of this event, but the load still
            // finishes.
            SceneLoaded?.Invoke(next, load.Mode);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }

        if (load.Mode == LoadSceneMode.Single && host.Options.CollectOnSceneChange)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        // Completed last, after the creation calls and events, and without an error even when
        // Populate threw.
        load.Operation.Complete(null);
    }

    private void Unload(Scene scene)
    {
        // An earlier entry of the same batch, such as a single load, may already have unloaded
        // this scene; the operation then still completes normally.
        if (!scene.IsLoaded)
        {
            return;
        }

        RaiseUnloading(scene);
        scratchRoots.Clear();
        scratchRoots.AddRange(scene.Roots);
        host.Lifecycle.DestroyMany(scratchRoots);
        scratchRoots.Clear();
        scene.Roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        RaiseUnloaded(scene);
        // The scene loaded longest ago takes over, and the change is announced after
        // SceneUnloaded.
        if (scene == ActiveScene && loaded.Count > 0)
        {
            ActiveScene = loaded[0];
            RaiseActiveChanged(scene, ActiveScene);
        }
    }

    private void RaiseActiveChanged(Scene previous, Scene next)
    {
        try
        {
            ActiveSceneChanged?.Invoke(previous, next);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void RaiseUnloading(Scene scene)
    {
        try
        {
            SceneUnloading?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void RaiseUnloaded(Scene scene)
    {
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Loaded scenes in load order, then the kept scene; scenes being built are skipped.</summary>
    private IEnumerable<Scene> SearchOrder()
    {
        // The list is walked in place and lazily, so a caller must not load or unload scenes
        // inside its loop.
        foreach (var scene in loaded)
        {
            if (!scene.IsPopulating)
            {
                yield return scene;
            }
        }

        // Reads the field, not the property, so that a search does not create the kept scene.
        if (keptScene is not null)
        {
            yield return keptScene;
        }
    }

    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.StartsWith('/'))
        {
            return FindFromRoots(nameOrPath.AsSpan(1));
        }

        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                // A plain name matches at any depth; a path such as "a/b" matches any object b
                // whose parent is a, wherever a sits.
                var found = slash < 0 ? FindByName(root, nameOrPath) : FindByPathSuffix(root, nameOrPath);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private SceneObject? FindFromRoots(ReadOnlySpan<char> path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                if (!IsFindable(root) || !rootName.SequenceEqual(root.Name))
                {
                    continue;
                }

                if (slash < 0)
                {
                    return root;
                }

                // The root takes the first segment and its transform looks up the rest: for
                // "a/b/c", root a is asked for "b/c". If that fails, the search moves on to other
                // roots with the same name.
                var child = root.Transform.Find(path[(slash + 1)..].ToString());
                if (child is not null && IsFindable(child.SceneObject))
                {
                    return child.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool IsFindable(SceneObject obj) => obj.IsLive && obj.ActiveInHierarchy && !obj.IsPendingDestroy;

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        // Ends the whole branch, since children of an inactive object are inactive too.
        if (!obj.ActiveInHierarchy || obj.IsPendingDestroy || obj.IsDestroyed)
        {
            return null;
        }

        if (string.Equals(obj.Name, name, StringComparison.Ordinal))
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByPathSuffix(SceneObject obj, string path)
    {
        if (!obj.ActiveInHierarchy || obj.IsPendingDestroy || obj.IsDestroyed)
        {
            return null;
        }

        if (MatchesPathSuffix(obj.Transform, path))
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByPathSuffix(children[i].SceneObject, path);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Compares segments from the last one upwards while climbing the parents. For "a/b", end
    /// starts at 3: "b" is compared with the object, end becomes 1, "a" is compared with its
    /// parent, end becomes -1 and the loop stops. Ancestors above the first segment are not
    /// checked.
    /// </summary>
    private static bool MatchesPathSuffix(Transform transform, string path)
    {
        var end = path.Length;
        Transform? t = transform;
        while (end > 0)
        {
            // The path has more segments than the object has ancestors.
            if (t is null)
            {
                return false;
            }

            var start = path.LastIndexOf('/', end - 1) + 1;
            if (!path.AsSpan(start, end - start).SequenceEqual(t.SceneObject.Name))
            {
                return false;
            }

            end = start - 1;
            t = t.Parent;
        }

        return true;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindByTag(root, tag, null);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                FindByTag(root, tag, results);
            }
        }
    }

    /// <summary>
    /// Serves both tag searches. With a null list it returns the first match; with a list it adds
    /// each match and returns null, so the early return below never fires and the walk covers the
    /// whole branch.
    /// </summary>
    private static SceneObject? FindByTag(SceneObject obj, string tag, List<SceneObject>? all)
    {
        if (!obj.ActiveInHierarchy || obj.IsPendingDestroy || obj.IsDestroyed)
        {
            return null;
        }

        if (obj.CompareTag(tag))
        {
            if (all is null)
            {
                return obj;
            }

            all.Add(obj);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i].SceneObject, tag, all);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live top-level object of the loaded scenes and the kept scene.</summary>
    public void GetAllRoots(List<SceneObject> results)
    {
        results.Clear();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                // Unlike the lookups, inactive roots and roots awaiting a deferred destroy are
                // included.
                if (!root.IsDestroyed)
                {
                    results.Add(root);
                }
            }
        }
    }

    private sealed class PendingLoad(SceneSource? source, int buildIndex, LoadSceneMode mode, bool isAsync, AsyncOperation operation)
    {
        /// <summary>
        /// Null only for unload entries, which never reach Load; that is why Load can use it
        /// without a check.
        /// </summary>
        public SceneSource? Source { get; } = source;

        public int BuildIndex { get; } = buildIndex;

        public LoadSceneMode Mode { get; } = mode;

        public bool IsAsync { get; } = isAsync;

        public AsyncOperation Operation { get; } = operation;

        public Scene? Unload { get; init; }

        /// <summary>
        /// Frame ends an asynchronous load has seen. The same entry is queued again each time, so
        /// the count carries over.
        /// </summary>
        public int FramesWaited { get; set; }
    }
}
