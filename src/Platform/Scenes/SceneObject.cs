using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a transform with parent and ordered children,
/// and components. Created live in the scene being built or the active scene, or inert as part of a
/// template (see <see cref="CreateTemplate"/>), whose components never receive lifecycle calls.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);

    /// <summary>
    /// A slot where a system that walks many objects every frame (the UI raycaster) keeps what kinds of
    /// component this object has, with the <see cref="ComponentListVersion"/> it was read at plus one
    /// (0: never read).
    /// </summary>
    internal uint ComponentKindsStamp;

    /// <summary>Moves on with every change of this object's component list (a component added, removed or its transform replaced).</summary>
    internal uint ComponentListVersion;

    /// <summary>The kinds kept with <see cref="ComponentKindsStamp"/>, as the reading system's own flags.</summary>
    internal int ComponentKinds;

    private int layer;
    private string tag = Tags.Untagged;

    /// <summary>
    /// Creates a live object: under <paramref name="parent"/> when given (in its scene, or inert when the
    /// parent belongs to a template), else at the top level of the scene being built or of the active scene.
    /// </summary>
    public SceneObject(string name, Transform? parent = null)
        : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        ActiveSelf = true;
        if (parent is not null)
        {
            IsTemplate = parent.SceneObject.IsTemplate;
            Transform.SetParentInternal(parent, worldPositionStays: false);
        }
        else
        {
            Host.Current.Scenes.AdoptNewRoot(this);
        }

        UpdateActiveInHierarchy();
        Transform.HierarchyVersion++;
    }

    private SceneObject(string name, bool template)
        : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        ActiveSelf = true;
        IsTemplate = template;
        UpdateActiveInHierarchy();
    }

    /// <summary>Creates the root of an inert template: it belongs to no scene and runs nothing until instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    /// <summary>The object's transform (always present, never removed on its own).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to; null for template objects.</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    /// <summary>True for the objects of a template: they are never stepped, found or given lifecycle calls.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The layer index, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (layer != value)
            {
                layer = value;
                LayerVersion++;
            }
        }
    }

    /// <summary>Counts layer changes of every object, so the physics can tell that none changed.</summary>
    internal static uint LayerVersion;

    /// <summary>The tag; "Untagged" unless set.</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; }

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from a deferred destroy until the object is gone; such objects are no longer found.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>True for objects kept across single scene loads.</summary>
    public bool IsKeptAcrossSceneLoads => Scene is { IsKeptScene: true };

    internal Scene? RootScene { get; set; }

    /// <summary>True when this object is a live object that is not being destroyed (the lifecycle may run on it).</summary>
    internal bool IsLive => !IsTemplate && !IsDestroyed;

    public override string Name
    {
        get => base.Name;
        set => base.Name = value;
    }

    /// <summary>True when the tag equals <paramref name="value"/> (ordinal).</summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>
    /// Sets the active flag. Objects that become active in the hierarchy run their pending creation calls
    /// and <c>OnActivated</c>; objects that become inactive run <c>OnDeactivated</c> and stop their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
        {
            return;
        }

        ActiveSelf = value;
        Transform.HierarchyVersion++;
        if (IsTemplate)
        {
            UpdateActiveInHierarchy();
            return;
        }

        Host.Current.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Keeps this object's root (and so this object) across single scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (IsTemplate || IsDestroyed)
        {
            return;
        }

        Host.Current.Scenes.MoveToKeptScene(Transform.Root.SceneObject);
    }

    /// <summary>
    /// Adds a component of type <typeparamref name="T"/>; its creation calls run before this returns when the
    /// object is active. A transform subtype (a rect transform) replaces the object's transform instead,
    /// keeping its pose, parent and children, and is returned (the existing one when it is already of that type).
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
        => (T)AttachComponent(new T());

    /// <summary>
    /// Adds <paramref name="made"/>, a component made beforehand with <c>new</c> and attached to no object yet, as
    /// <see cref="AddComponent{T}()"/> adds a new one: an object that gains a component in play (a part breaking off
    /// gets its own body) makes it at its set-up, and the moment itself allocates nothing.
    /// </summary>
    public T AddComponent<T>(T made)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made is Transform || made.IsAttached || made.State != LifecycleState.Constructed || made.IsDestroyed)
        {
            throw new ArgumentException($"A {made.GetType().Name} that is a transform, or was attached or destroyed before, cannot be added again.", nameof(made));
        }

        return (T)AttachComponent(made);
    }

    /// <summary>Adds a component of the given type (which needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }

        return AttachComponent((Component)ComponentFactory.Create(type));
    }

    /// <summary>Attaches a component made by the engine itself (the cloner); no creation calls run.</summary>
    internal void AttachComponentSilently(Component component)
    {
        component.Attach(this);
        ComponentList.Add(component);
        ComponentListVersion++;
        Transform.HierarchyVersion++;
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to \"{Name}\": the object has been destroyed.");
        }

        if (component is Transform replacement)
        {
            return ReplaceTransformLive(replacement);
        }

        component.Attach(this);
        ComponentList.Add(component);
        ComponentListVersion++;
        Transform.HierarchyVersion++;
        if (!IsTemplate && ActiveInHierarchy)
        {
            Host.Current.Lifecycle.RunCreation(component);
        }

        return component;
    }

    /// <summary>
    /// Replaces the transform by a subtype on an object that may be live: the new transform runs its creation
    /// calls when the object is active. Anything that kept the old transform now holds a destroyed one.
    /// </summary>
    internal Transform ReplaceTransformLive(Transform replacement)
    {
        if (Transform.GetType() == replacement.GetType())
        {
            return Transform;
        }

        var installed = ReplaceTransform(replacement);
        if (!IsTemplate && ActiveInHierarchy)
        {
            Host.Current.Lifecycle.RunCreation(installed);
        }

        return installed;
    }

    internal void DetachComponent(Component component)
    {
        ReferenceLists.RemoveSame(ComponentList, component);
        ComponentListVersion++;
        Transform.HierarchyVersion++;
    }

    /// <summary>The first live component that is a <typeparamref name="T"/> (base types and interfaces included), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = ComponentList;

        // A sealed type is matched by its exact type: a compare per component instead of a cast check.
        if (ExactTypeOf<T>.IsExact)
        {
            var type = typeof(T);
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                if (component.GetType() == type && !component.IsDestroyed)
                {
                    return System.Runtime.CompilerServices.Unsafe.As<T>(component);
                }
            }

            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    // True when only an object of exactly T is a T: a sealed class (no interface, no array is a component).
    private static class ExactTypeOf<T>
    {
        public static readonly bool IsExact = typeof(T).IsSealed && !typeof(T).IsInterface && !typeof(T).IsArray;
    }

    /// <summary>The first live component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var component in ComponentList)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>True when a live component of type <typeparamref name="T"/> exists, returned in <paramref name="component"/>.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every live component that is a <typeparamref name="T"/> to <paramref name="results"/> (which is cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>Every live component that is a <typeparamref name="T"/>, in order (allocates).</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        AppendComponents(results);
        return results.ToArray();
    }

    private void AppendComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in ComponentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its children, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every <typeparamref name="T"/> on this object and its children, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its children, in hierarchy order (allocates).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        AppendComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every <typeparamref name="T"/> on this object and its parents, nearest first.</summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                t.SceneObject.AppendComponents(results);
            }
        }
    }

    /// <summary>
    /// Calls, on every component of this object, the method that declares it handles
    /// <paramref name="message"/> (see <see cref="HandlesMessageAttribute"/>), with at most one argument.
    /// Returns how many components received it.
    /// </summary>
    public int SendMessage(string message, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsLive || !ActiveInHierarchy)
        {
            return 0;
        }

        var received = 0;
        for (var i = 0; i < ComponentList.Count; i++)
        {
            var component = ComponentList[i];
            if (!component.IsDestroyed && MessageHandlers.TryDeliver(component, message, argument))
            {
                received++;
            }
        }

        return received;
    }

    /// <summary>
    /// Calls <paramref name="hook"/> on every behaviour of this live, active object, logging and absorbing
    /// any exception so the others still run. Engine systems (physics, UI) dispatch their callbacks here.
    /// </summary>
    internal void DispatchToBehaviours<TArg>(Action<Behaviour, TArg> hook, TArg argument)
    {
        if (!IsLive || !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is Behaviour behaviour && !behaviour.IsDestroyed && behaviour.HasRunCreation)
            {
                try
                {
                    hook(behaviour, argument);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, behaviour);
                }
            }
        }
    }

    private static readonly Action<Behaviour, Physics.Collision> ContactBeginHook = static (b, c) => b.OnContactBegin(c);
    private static readonly Action<Behaviour, Physics.Collider> VolumeEnterHook = static (b, c) => b.OnVolumeEnter(c);
    private static readonly Action<Behaviour, Physics.Collider> VolumeExitHook = static (b, c) => b.OnVolumeExit(c);
    private static readonly Action<Behaviour, float> JointBrokenHook = static (b, f) => b.OnJointBroken(f);

    /// <summary>Delivers a contact-begin record to this object's behaviours (the physics world calls it after a step).</summary>
    internal void RaiseContactBegin(Physics.Collision collision) => DispatchToBehaviours(ContactBeginHook, collision);

    /// <summary>Delivers a trigger enter to this object's behaviours.</summary>
    internal void RaiseVolumeEnter(Physics.Collider other) => DispatchToBehaviours(VolumeEnterHook, other);

    /// <summary>Delivers a trigger exit to this object's behaviours.</summary>
    internal void RaiseVolumeExit(Physics.Collider other) => DispatchToBehaviours(VolumeExitHook, other);

    /// <summary>Tells this object's behaviours that one of its joints broke.</summary>
    internal void RaiseJointBroken(float force) => DispatchToBehaviours(JointBrokenHook, force);

    /// <summary>The first active live object named <paramref name="nameOrPath"/> ("a/b" for a path, "/a" for top level only).</summary>
    public static SceneObject? Find(string nameOrPath) => Host.Current.Scenes.Find(nameOrPath);

    /// <summary>The first active live object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Host.Current.Scenes.FindWithTag(tag);

    /// <summary>Every active live object with the tag, in hierarchy order.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results) => Host.Current.Scenes.FindAllWithTag(tag, results);

    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        ActiveInHierarchy = ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    /// <summary>Sets the own flag without any lifecycle call; the cloner sets flags before the copy exists as a whole.</summary>
    internal void SetActiveSelfSilently(bool value) => ActiveSelf = value;

    /// <summary>Recomputes the active-in-hierarchy flags of this object and its children without lifecycle calls.</summary>
    internal void RefreshActiveFlags()
    {
        UpdateActiveInHierarchy();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveFlags();
        }
    }

    /// <summary>Replaces the plain transform by a subtype (a rect transform), keeping pose, parent and children.</summary>
    internal T ReplaceTransform<T>(T replacement)
        where T : Transform
    {
        var old = Transform;
        if (old.GetType() == replacement.GetType())
        {
            return (T)old;
        }

        replacement.Attach(this);
        replacement.TakeOver(old);
        ComponentList[0] = replacement;
        ComponentListVersion++;
        Transform = replacement;
        Transform.HierarchyVersion++;
        old.MarkDestroyed();
        return replacement;
    }
}
