namespace Platform.Scenes;

/// <summary>
/// Base of everything attached to a scene object. The lifecycle hooks are called by the host, never by
/// game code; each is guarded by the component's lifecycle state so it runs at most when it should.
/// A component without an <c>Enabled</c> flag (see <see cref="Behaviour"/>) counts as enabled.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    protected Component()
        : base(string.Empty)
    {
    }

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? ThrowNotAttached();

    /// <summary>True once the component belongs to a scene object.</summary>
    internal bool IsAttached => owner is not null;

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    // Apart from the getter, so the getter itself inlines where game code asks for it every frame.
    private SceneObject ThrowNotAttached() => throw new InvalidOperationException(
        $"This {GetType().Name} is not attached to a scene object yet: add components with SceneObject.AddComponent, not with new.");

    /// <summary>The scene object's name (setting it renames the object).</summary>
    public override string Name
    {
        get => owner?.Name ?? base.Name;
        set
        {
            if (owner is null)
            {
                base.Name = value;
            }
            else
            {
                owner.Name = value;
            }
        }
    }

    /// <summary>The scene object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Where the component is in its life.</summary>
    public LifecycleState State { get; internal set; }

    /// <summary>True after <see cref="OnCreated"/> has run.</summary>
    public bool HasRunCreation => State is LifecycleState.Created;

    /// <summary>True between <see cref="OnActivated"/> and the matching <see cref="OnDeactivated"/>.</summary>
    public bool IsActivated { get; internal set; }

    /// <summary>True from a deferred destroy of this component until it is gone.</summary>
    internal bool IsPendingDestroy { get; set; }

    /// <summary>The enabled flag for the lifecycle's purposes; plain components are always enabled.</summary>
    internal virtual bool IsEnabledForLifecycle => true;

    internal void Attach(SceneObject sceneObject)
    {
        if (owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{owner.Name}\".");
        }

        owner = sceneObject;
        OnAttached();
    }

    /// <summary>Called by the engine when the component has been attached, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Runs once when the component is added to an active object or its copy is instantiated, after the
    /// whole copy exists (references inside it already point to the copy). For an inactive object it waits
    /// until the object is first activated. May add components, start routines and look other objects up.
    /// </summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs when the component becomes active: its object active in the hierarchy and, for behaviours, enabled.</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Runs when the component stops being active (deactivated, disabled, or before teardown).</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>
    /// Runs once when the component or its object is destroyed (including by a scene unload), if
    /// <see cref="OnCreated"/> ran. Every object being destroyed with it still tests alive here.
    /// </summary>
    protected internal virtual void OnTeardown()
    {
    }

    /// <summary>Shortcut for <c>SceneObject.GetComponent</c>.</summary>
    public T? GetComponent<T>()
        where T : class
        => SceneObject.GetComponent<T>();

    /// <summary>Shortcut for <c>SceneObject.GetComponentInChildren</c>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <c>SceneObject.GetComponentInParent</c>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
        => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Shortcut for <c>SceneObject.GetComponents</c>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
        => SceneObject.GetComponents(results);

    /// <summary>Shortcut for <c>SceneObject.GetComponentsInChildren</c>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
        => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>True when the scene object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
}
