using Platform.Scenes;

namespace UlvaneEngine.Core;

/// <summary>
/// Base of every manager: a scene component registered with the core by its exact run-time type. Its
/// life has two steps, a creation step that runs once and a scene-change step that runs once per scene;
/// <see cref="Initialize"/> runs whichever of them is due. Main thread only.
/// </summary>
public abstract class ManagerHandle : Behaviour
{
    // Nothing sets it; managers that can be held back override IsPostConsent with their own template setting.
    private bool isPostConsent;

    /// <summary>
    /// True for a persistent manager that the core initialises only once the personalisation option has
    /// consent. Always false unless the manager class has a template setting of its own.
    /// </summary>
    public virtual bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    /// <summary>True once the creation step has run.</summary>
    public bool HasAwoken { get; protected set; }

    /// <summary>True once the scene-change step has run for the current scene.</summary>
    public bool HasProcessedSceneChange { get; protected set; }

    /// <summary>
    /// Set while <see cref="Initialize"/> runs. It stays set when one of the steps threw, so that lookups no
    /// longer initialise the manager (the core's passes still try it again).
    /// </summary>
    public bool IsInitializing { get; protected set; }

    /// <summary>True when the creation step and the current scene's scene-change step have run.</summary>
    public bool HasInitialized => HasAwoken && HasProcessedSceneChange;

    /// <summary>True for managers that live for the whole run under "PersistentManagers"; false for those of one scene.</summary>
    public abstract bool IsPersistentManager { get; }

    /// <summary>
    /// True only while a call of <see cref="Initialize"/> is on the stack. Unlike <see cref="IsInitializing"/>
    /// it is cleared when a step throws; it keeps a step from being re-entered from inside itself.
    /// </summary>
    internal bool IsInitializeRunning { get; private protected set; }

    /// <summary>Runs the steps that are due: the creation step once, then the current scene's scene-change step.</summary>
    public virtual void Initialize()
    {
    }

    // Every closed lookup type's cache empties itself on this.
    private protected static event Action? CachesFlushed;

    /// <summary>Forgets the manager cached for lookups of this manager's type.</summary>
    public abstract void FlushInstance();

    /// <summary>
    /// Empties the lookup cache of every manager type, base and derived lookups included: at a scene change
    /// a cache still holding the last scene's manager would keep that whole scene alive until its next lookup.
    /// </summary>
    internal static void FlushAllInstances() => CachesFlushed?.Invoke();

    /// <summary>Called by the core at a scene change: the scene-change step becomes due again and the cache is emptied.</summary>
    public void PrepareForNewScene()
    {
        HasProcessedSceneChange = false;
        FlushInstance();
    }

    /// <summary>The scene-change step: runs once for every scene in which the manager is initialised, after the creation step.</summary>
    protected virtual void OnSceneChanged()
    {
    }
}
