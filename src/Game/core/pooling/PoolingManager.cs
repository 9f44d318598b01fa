using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;

namespace UlvaneEngine.Core.Pooling;

/// <summary>
/// Keeps one pool per template object: instances made in advance as inactive copies, handed out, taken
/// back at once or after a delay, and, when a pool is empty, either grown or the instance in use longest
/// taken back. Persistent: the pools and their instances (under "Pools") live for the whole run. Callers
/// return instances and never destroy them; one destroyed anyway leaves its pool when the pool meets it.
/// Main thread only.
/// </summary>
public partial class PoolingManager : Manager<PoolingManager>
{
    /// <summary>Instances of a pool made on demand by <see cref="GetInstance(SceneObject)"/> or by <see cref="RegisterTemplate(SceneObject)"/>.</summary>
    public const uint DefaultPoolSize = 10;

    /// <summary>Instances of an authored template that has no size of its own.</summary>
    public const int DefaultAuthoredPoolSize = 5;

    // An authored size is a count of instances made at start-up: at least one, at most what 16 bits hold.
    private const int MinAuthoredPoolSize = 1;
    private const int MaxAuthoredPoolSize = ushort.MaxValue;

    private const string AlreadyRegisteredText = "The prefab has already been registered.";

    /// <summary>The warning of a return that finds the instance already returned (written by the pools).</summary>
    internal const string AlreadyDisposedText = "Trying to dispose of an object that is already disposed. Ignoring.";

    private readonly Dictionary<SceneObject, SceneObjectPool> poolsByTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObjectPool> poolsByInstance = new(ReferenceEqualityComparer.Instance);
    // Delayed returns pending at once in a busy match (loose wheels, broken parts' effects): their nodes are made with the manager.
    private const int PreparedDelays = 32;

    private readonly LinkedList<DisposeDelay> disposeDelays = new();
    private readonly Stack<LinkedListNode<DisposeDelay>> emptyNodes = new(PreparedDelays);
    private readonly Dictionary<SceneObject, LinkedListNode<DisposeDelay>> nodesByInstance = new(PreparedDelays, ReferenceEqualityComparer.Instance);
    private int delayNodesMade;

    private SceneObject? pools;

    /// <summary>The templates pooled at start-up, authored in the manager's template.</summary>
    public List<SceneObject> TemplatesToPool { get; set; } = new();

    /// <summary>The start-up size of the template at the same index of <see cref="TemplatesToPool"/>; 1 to 65535 (others are clamped with a warning), 5 where missing.</summary>
    public List<int> PoolSizes { get; set; } = new();

    /// <summary>The scene object "Pools", parent of every pool's root; made under the manager at start-up.</summary>
    [NotAuthored]
    public SceneObject? Pools
    {
        get => pools;
        set => pools = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>Makes a pool of <see cref="DefaultPoolSize"/> instances that grows when empty.</summary>
    public void RegisterTemplate(SceneObject template) => RegisterTemplate(template, DefaultPoolSize, true);

    /// <summary>
    /// Makes a pool of <paramref name="instanceCount"/> inactive copies of <paramref name="template"/>; with
    /// <paramref name="autoExpand"/> it grows by half that (at least 1) whenever it is empty. A template that
    /// already has a pool keeps it unchanged.
    /// </summary>
    public void RegisterTemplate(SceneObject template, uint instanceCount, bool autoExpand)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (poolsByTemplate.ContainsKey(template))
        {
            UeDebug.Log(AlreadyRegisteredText);
            return;
        }

        var pool = new SceneObjectPool(this, template, instanceCount, autoExpand);
        poolsByTemplate[template] = pool;
    }

    /// <summary>Whether <paramref name="template"/> has a pool.</summary>
    public bool ContainsTemplate(SceneObject template) => poolsByTemplate.ContainsKey(template);

    /// <summary>Whether <paramref name="instance"/> is an instance of some pool.</summary>
    public bool ContainsInstance(SceneObject instance) => poolsByInstance.ContainsKey(instance);

    /// <summary>An active instance of <paramref name="template"/> at the world origin with no rotation; see <see cref="GetInstance(SceneObject, Vector3, Quaternion)"/>.</summary>
    public SceneObject? GetInstance(SceneObject template) => GetInstance(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// An active instance of <paramref name="template"/> placed at a world position and rotation. The
    /// instance has just been deactivated and activated again, so it starts afresh. A template without a
    /// pool gets a growing pool of 10 (with a warning: register templates before play to avoid hitches).
    /// Null, with an error, only from a pool that cannot grow and has no instance in use to take back.
    /// </summary>
    public SceneObject? GetInstance(SceneObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!poolsByTemplate.TryGetValue(template, out var pool))
        {
            RegisterTemplate(template, DefaultPoolSize, true);
            LogWarning($"\"{template.Name}\" was pooled lazily with {DefaultPoolSize.ToString(CultureInfo.InvariantCulture)} instances. Register it with the pooling manager before play starts to avoid hitches.", template);
            pool = poolsByTemplate[template];
        }

        var instance = pool.GetNext();
        instance?.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    /// <summary>Returns <paramref name="instance"/> to its pool at once (deactivated, left where it is in the hierarchy); a pending delayed return of it is dropped.</summary>
    public void Dispose(SceneObject instance)
    {
        if (!TryGetPool(instance, out var pool))
        {
            return;
        }

        // A delayed return still pending would otherwise take the instance back from whoever gets it next.
        if (nodesByInstance.Remove(instance, out var pending))
        {
            ReleaseDelayNode(pending);
        }

        pool.Dispose(instance);
    }

    /// <summary>
    /// Returns <paramref name="instance"/> after <paramref name="delay"/> seconds of scaled game time (standing
    /// still while the game is paused). A second delayed return of the same instance replaces the first.
    /// </summary>
    public void Dispose(SceneObject instance, float delay)
    {
        if (!TryGetPool(instance, out _))
        {
            return;
        }

        if (nodesByInstance.Remove(instance, out var pending))
        {
            ReleaseDelayNode(pending);
        }

        LinkedListNode<DisposeDelay> node;
        if (emptyNodes.Count > 0)
        {
            node = emptyNodes.Pop();
            node.Value = new DisposeDelay(delay, instance);
        }
        else
        {
            node = new LinkedListNode<DisposeDelay>(new DisposeDelay(delay, instance));

            // Room on the spare stack for every node there is, so returning one never grows it.
            emptyNodes.EnsureCapacity(++delayNodesMade);
        }

        disposeDelays.AddLast(node);
        nodesByInstance[instance] = node;
    }

    /// <summary>Cancels the pending delayed return of <paramref name="instance"/>; a warning when none is pending.</summary>
    public void StopDispose(SceneObject instance)
    {
        if (!nodesByInstance.Remove(instance, out var node))
        {
            UeDebug.LogWarning("Unable to stop dispose of \"" + instance.Name + "\" because it's not being disposed (anymore).");
            return;
        }

        ReleaseDelayNode(node);
    }

    /// <summary>Records <paramref name="instance"/> as an instance of <paramref name="pool"/> (the pools call it for every instance they make).</summary>
    public void RegisterInstance(SceneObject instance, SceneObjectPool pool) => poolsByInstance[instance] = pool;

    /// <summary>The pool of <paramref name="template"/>, or null.</summary>
    internal SceneObjectPool? GetPool(SceneObject template) => poolsByTemplate.GetValueOrDefault(template);

    /// <summary>Forgets a destroyed instance: it belongs to no pool any more and nothing of it is pending.</summary>
    internal void UnregisterInstance(SceneObject instance)
    {
        poolsByInstance.Remove(instance);
        if (nodesByInstance.Remove(instance, out var pending))
        {
            ReleaseDelayNode(pending);
        }
    }

    /// <summary>The pools' parent "Pools" under the manager, made when it does not exist yet (or has gone).</summary>
    internal Transform EnsurePools()
    {
        if (!pools.IsAlive())
        {
            pools = new SceneObject("Pools", Transform);
        }

        return pools.Transform;
    }

    protected override void AwakeManager()
    {
        base.AwakeManager();
        EnsurePools();
        for (; delayNodesMade < PreparedDelays; delayNodesMade++)
        {
            emptyNodes.Push(new LinkedListNode<DisposeDelay>(default));
        }

        SceneManager.SceneUnloading += OnSceneUnloading;
        for (var i = 0; i < TemplatesToPool.Count; i++)
        {
            var template = TemplatesToPool[i];
            if (template is null)
            {
                LogWarning($"TemplatesToPool[{i.ToString(CultureInfo.InvariantCulture)}] names no template; it is skipped.", this);
                continue;
            }

            var size = i < PoolSizes.Count ? PoolSizes[i] : DefaultAuthoredPoolSize;
            if (size is < MinAuthoredPoolSize or > MaxAuthoredPoolSize)
            {
                var clamped = Math.Clamp(size, MinAuthoredPoolSize, MaxAuthoredPoolSize);
                LogWarning(string.Format(CultureInfo.InvariantCulture, "The pool size {0} of \"{1}\" is outside {2} to {3}; {4} instances are made.", size, template.Name, MinAuthoredPoolSize, MaxAuthoredPoolSize, clamped), this);
                size = clamped;
            }

            RegisterTemplate(template, (uint)size, true);
        }
    }

    /// <summary>Returns the effects that have played out, then ages every pending delayed return by the frame's scaled time and carries out those that are due, in request order.</summary>
    protected override void Tick()
    {
        UpdatePlayingEffects();
        var deltaTime = Time.DeltaTime;
        var node = disposeDelays.First;
        while (node is not null)
        {
            // Read before the return: deactivating the instance may run code that changes the list.
            var next = node.Next;
            ref var entry = ref node.ValueRef;
            entry.Delay -= deltaTime;
            if (entry.Delay <= 0f)
            {
                var instance = entry.Instance;
                nodesByInstance.Remove(instance);
                ReleaseDelayNode(node);
                if (poolsByInstance.TryGetValue(instance, out var pool))
                {
                    pool.Dispose(instance);
                }
            }

            node = next;
        }
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (HasAwoken && Host.CurrentOrNull is { IsDisposed: false })
        {
            SceneManager.SceneUnloading -= OnSceneUnloading;
        }
    }

    private bool TryGetPool(SceneObject instance, out SceneObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (poolsByInstance.TryGetValue(instance, out pool!))
        {
            return true;
        }

        LogWarning($"Cannot return \"{instance.Name}\" because it was never registered with a pool.", instance);
        return false;
    }

    private void ReleaseDelayNode(LinkedListNode<DisposeDelay> node)
    {
        if (node.List is not null)
        {
            disposeDelays.Remove(node);
        }

        node.Value = default;
        emptyNodes.Push(node);
    }
}
