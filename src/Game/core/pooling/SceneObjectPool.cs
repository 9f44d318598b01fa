using System.Globalization;
using Platform.Scenes;

namespace UlvaneEngine.Core.Pooling;

/// <summary>
/// The instances of one template: each is either free (its list node on the spare stack, the top one
/// handed out next) or in use (its node in the in-use list, taken longest ago first). Taking and returning
/// move a node and update two sets, with no allocation. Used only by <see cref="PoolingManager"/>; main thread only.
/// </summary>
public sealed class SceneObjectPool
{
    private readonly HashSet<SceneObject> occupied = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> available = new(ReferenceEqualityComparer.Instance);
    private readonly LinkedList<SceneObject> occupiedTimeSorted = new();
    private readonly Dictionary<SceneObject, LinkedListNode<SceneObject>> nodesByInstance = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<LinkedListNode<SceneObject>> emptyNodes = new();
    private readonly SceneObject template;
    private readonly PoolingManager pooler;

    // Instances made so far; it numbers the next one, so names stay unique after destroyed ones leave.
    private uint maxInstances;

    /// <summary>Makes the pool's root (named like the template, under the manager's "Pools") and <paramref name="maxInstances"/> inactive instances.</summary>
    public SceneObjectPool(PoolingManager pooler, SceneObject template, uint maxInstances, bool autoExpand)
    {
        ArgumentNullException.ThrowIfNull(pooler);
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
        this.pooler = pooler;

        // Half the initial size per growth, but never a growth of nothing.
        ExpandSize = Math.Max(1u, maxInstances / 2);
        Root = new SceneObject(template.Name, pooler.EnsurePools());
        AutoExpand = autoExpand;
        Expand(maxInstances);
    }

    /// <summary>Whether the pool grows when it has no free instance (otherwise it takes back the instance in use longest).</summary>
    public bool AutoExpand { get; set; }

    /// <summary>Instances added per growth: half the initial size, at least 1.</summary>
    public uint ExpandSize { get; }

    /// <summary>The parent of the pool's instances.</summary>
    public SceneObject Root { get; }

    /// <summary>The template the instances copy.</summary>
    public SceneObject Template => template;

    /// <summary>Instances made so far (destroyed ones that left the pool included).</summary>
    public uint CreatedCount => maxInstances;

    /// <summary>Free instances.</summary>
    public int AvailableCount => available.Count;

    /// <summary>Instances in use.</summary>
    public int OccupiedCount => occupied.Count;

    /// <summary>Adds <paramref name="size"/> inactive copies of the template under <see cref="Root"/>, named "{copy's name}#{number}", numbered on from the instances before.</summary>
    public void Expand(uint size)
    {
        if (!template.IsAlive())
        {
            PoolingManager.LogError($"The pool of \"{template.Name}\" cannot grow: its template has been destroyed.", Root);
            return;
        }

        for (uint k = 0; k < size; k++)
        {
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(false);
            copy.Name = copy.Name + "#" + (maxInstances + k).ToString(CultureInfo.InvariantCulture);
            copy.Transform.SetParent(Root.Transform);
            available.Add(copy);
            var node = new LinkedListNode<SceneObject>(copy);
            emptyNodes.Push(node);
            nodesByInstance[copy] = node;
            pooler.RegisterInstance(copy, this);
        }

        maxInstances += size;

        // Every instance may be in use at once: the set has room for them before the first is handed out.
        occupied.EnsureCapacity((int)maxInstances);
    }

    /// <summary>Grows by <see cref="ExpandSize"/>.</summary>
    public void Expand() => Expand(ExpandSize);

    /// <summary>
    /// The next instance, deactivated and activated again and counted as in use: the last returned free one;
    /// else, growing, the newest made; else the one in use longest (its pending delayed return cancelled).
    /// Null with an error when there is none of these.
    /// </summary>
    public SceneObject? GetNext()
    {
        var instance = GetFirstAvailable();
        if (instance is null)
        {
            if (AutoExpand)
            {
                UeDebug.Log("Expanding pool for \"" + template.Name + "\".");
                Expand(ExpandSize);
                instance = GetFirstAvailable();
            }
            else
            {
                instance = GetForceRecycledNode();
            }
        }

        if (instance is null)
        {
            PoolingManager.LogError($"The pool of \"{template.Name}\" has no free instance, cannot grow and has no instance in use to take back; nothing is handed out.", Root);
            return null;
        }

        // The sets first: code run by the activation below sees the instance in use.
        available.Remove(instance);
        occupied.Add(instance);
        instance.SetActive(false);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>The free instance on top of the spare stack, its node moved to the end of the in-use order; null when none is free.</summary>
    public SceneObject? GetFirstAvailable()
    {
        while (emptyNodes.Count > 0)
        {
            var node = emptyNodes.Pop();
            var instance = node.Value;
            if (!IsUsable(instance))
            {
                Drop(instance, node);
                continue;
            }

            occupiedTimeSorted.AddLast(node);
            return instance;
        }

        return null;
    }

    /// <summary>The instance in use longest, moved to the end of the in-use order, its pending delayed return cancelled (a warning when none was pending); null when none is in use.</summary>
    public SceneObject? GetForceRecycledNode()
    {
        while (occupiedTimeSorted.First is { } node)
        {
            var instance = node.Value;
            if (!IsUsable(instance))
            {
                Drop(instance, node);
                continue;
            }

            occupiedTimeSorted.Remove(node);
            occupiedTimeSorted.AddLast(node);
            pooler.StopDispose(instance);
            return instance;
        }

        return null;
    }

    /// <summary>Takes <paramref name="instance"/> back and deactivates it; a warning when it is not in use.</summary>
    public void Dispose(SceneObject instance)
    {
        if (!occupied.Contains(instance))
        {
            UeDebug.LogWarning(PoolingManager.AlreadyDisposedText);
            return;
        }

        var node = nodesByInstance[instance];
        if (!IsUsable(instance))
        {
            Drop(instance, node);
            return;
        }

        occupied.Remove(instance);
        available.Add(instance);
        occupiedTimeSorted.Remove(node);
        emptyNodes.Push(node);
        instance.SetActive(false);
    }

    /// <summary>The free instances.</summary>
    internal IReadOnlyCollection<SceneObject> Available => available;

    /// <summary>Every instance, free or in use.</summary>
    internal IReadOnlyCollection<SceneObject> Instances => nodesByInstance.Keys;

    /// <summary>Whether <paramref name="instance"/> is handed out and not yet returned.</summary>
    internal bool IsOccupied(SceneObject instance) => occupied.Contains(instance);

    /// <summary>
    /// Lets go of an instance in use that is destroyed (or about to be) with what it was parented to, as an
    /// effect is with its car: expected, so without the warning of an instance destroyed by its user.
    /// </summary>
    internal void Forget(SceneObject instance)
    {
        if (occupied.Contains(instance) && nodesByInstance.TryGetValue(instance, out var node))
        {
            Drop(instance, node, warn: false);
        }
    }

    // Destroyed (or about to be) counts as gone: such an instance is never handed out again.
    private static bool IsUsable(SceneObject instance) => instance.IsAlive() && !instance.IsPendingDestroy;

    private void Drop(SceneObject instance, LinkedListNode<SceneObject> node, bool warn = true)
    {
        if (node.List is not null)
        {
            occupiedTimeSorted.Remove(node);
        }

        occupied.Remove(instance);
        available.Remove(instance);
        nodesByInstance.Remove(instance);
        pooler.UnregisterInstance(instance);
        if (!warn)
        {
            return;
        }

        PoolingManager.LogWarning($"The pooled instance \"{instance.Name}\" was destroyed; it leaves the pool of \"{template.Name}\". Return pooled instances instead of destroying them.", Root);
    }
}
