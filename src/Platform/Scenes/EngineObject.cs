using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Scenes;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object stays
/// a valid reference but tests as gone through <see cref="EngineObjectExtensions.IsAlive"/>; there is
/// deliberately no <c>==</c> overload, because C#'s <c>?.</c>, <c>??</c> and <c>is null</c> would bypass it.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private string name;

    protected EngineObject(string name)
    {
        this.name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>The object's name. A component shares its scene object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>A number unique to this object within the process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (after its teardown has run).</summary>
    public bool IsDestroyed { get; private protected set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys a scene object (with its children and components) or a component at the end of the
    /// current frame, or <paramref name="delaySeconds"/> of scaled time later. Destroying an object
    /// that is already gone does nothing. Main thread only.
    /// </summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!target.IsAlive())
        {
            return;
        }

        Host.Current.Lifecycle.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>
    /// Destroys at once: teardown runs before this call returns. Meant for the engine's own use and
    /// for tests; game code uses <see cref="Destroy"/>.
    /// </summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        Host.Current.Lifecycle.DestroyNow(target);
    }

    /// <summary>
    /// Deep-copies a scene object (a template or a live one) or the scene object of a component, and
    /// returns the copy (or the copy's matching component). References inside the copied tree are
    /// re-pointed to the copy; references to assets and to objects outside it are kept. The copy's
    /// creation calls run before this returns, after the whole copy exists.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Marks the object destroyed; called by the lifecycle once its teardown has run.</summary>
    internal void MarkDestroyed() => IsDestroyed = true;
}
