using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using EngineLog = Platform.Hosting.Log;

namespace UlvaneEngine.Core;

/// <summary>
/// Base of the manager of type <typeparamref name="T"/>: one instance per type, found through
/// <see cref="Instance"/>. A game manager that takes the place of a framework manager derives from the
/// framework class and so shares its lookups, its cache and its log tag. Main thread only.
/// </summary>
/// <typeparam name="T">The manager type whose lookups this class serves.</typeparam>
public abstract class Manager<T> : ManagerHandle
    where T : ManagerHandle
{
    private static T? instance;

    // Each closed type has its own cache; each resets when a new host starts, and at every scene change.
    static Manager()
    {
        Host.Started += static _ => instance = null;
        CachesFlushed += static () => instance = null;
    }

    /// <summary>
    /// The manager of type <typeparamref name="T"/> (exact type first, else the first registered manager
    /// that is a <typeparamref name="T"/>), initialised if that had not happened yet; null when there is
    /// none, when it has been destroyed, or once the application is shutting down. Kept in a per-type
    /// cache that is asked again whenever it is empty or holds a destroyed manager.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = UlvaneCore.GetManager<T>();
            }

            return instance.OrNull();
        }
    }

    /// <summary>The child named <paramref name="childName"/> of a scene root, made when missing; null when the root does not exist.</summary>
    public static Transform? VerifyTransformChild(CoreTransforms coreTransform, string childName)
    {
        var root = UlvaneCore.GetTransform(coreTransform);
        return root is null ? null : VerifyTransformChild(root, childName);
    }

    /// <summary>
    /// The direct child named <paramref name="childName"/> of <paramref name="transform"/>; when there is
    /// none, a new empty object of that name is made its child at its position and rotation.
    /// </summary>
    public static Transform VerifyTransformChild(Transform transform, string childName)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(childName);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.IsAlive() && string.Equals(child.SceneObject.Name, childName, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return new SceneObject(childName, transform).Transform;
    }

    /// <summary>The component <typeparamref name="TC"/> of a scene root's object, added when absent; null when the root does not exist.</summary>
    public static TC? VerifyTransformComponent<TC>(CoreTransforms coreTransform)
        where TC : Component, new()
    {
        var root = UlvaneCore.GetTransform(coreTransform);
        return root is null ? null : VerifyTransformComponent<TC>(root);
    }

    /// <summary>The component <typeparamref name="TC"/> of the transform's object, added when absent.</summary>
    public static TC VerifyTransformComponent<TC>(Transform transform)
        where TC : Component, new()
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.GetComponent<TC>() ?? transform.SceneObject.AddComponent<TC>();
    }

    /// <summary>Writes "[T] message" to the engine's log at information level.</summary>
    public static void Log(string msg, EngineObject? context = null) => EngineLog.Info(GetDebugString(msg), context);

    /// <summary>Writes "[T] message" to the engine's log as a warning.</summary>
    public static void LogWarning(string msg, EngineObject? context = null) => EngineLog.Warning(GetDebugString(msg), context);

    /// <summary>Writes "[T] message" to the engine's log as an error.</summary>
    public static void LogError(string msg, EngineObject? context = null) => EngineLog.Error(GetDebugString(msg), context);

    /// <summary>Formats <paramref name="msg"/> with <paramref name="args"/> (invariant culture) and logs it as <see cref="Log"/> does.</summary>
    public static void LogFormat(string msg, params object?[] args) => Log(Format(msg, args));

    /// <summary>Formats and logs as a warning.</summary>
    public static void LogWarningFormat(string msg, params object?[] args) => LogWarning(Format(msg, args));

    /// <summary>Formats and logs as an error.</summary>
    public static void LogErrorFormat(string msg, params object?[] args) => LogError(Format(msg, args));

    /// <summary>The text "[T] message", T being the short name of the type this class serves (not the concrete class).</summary>
    public static string GetDebugString(string msg) => "[" + typeof(T).Name + "] " + msg;

    private static string Format(string msg, object?[] args) => string.Format(CultureInfo.InvariantCulture, msg, args);

    /// <summary>
    /// Runs the creation step when it never ran and the scene-change step when it has not run for the
    /// current scene; nothing when both have. A call from inside one of the steps (a lookup or a core pass
    /// that the step set off) returns at once instead of running the steps again. An exception of a step
    /// escapes with <see cref="ManagerHandle.IsInitializing"/> still set.
    /// </summary>
    public override void Initialize()
    {
        if (HasInitialized || IsInitializeRunning)
        {
            return;
        }

        IsInitializeRunning = true;
        IsInitializing = true;
        try
        {
            if (!HasAwoken)
            {
                AwakeManager();
                HasAwoken = true;
            }

            if (!HasProcessedSceneChange)
            {
                OnSceneChanged();
                HasProcessedSceneChange = true;
            }

            IsInitializing = false;
        }
        finally
        {
            IsInitializeRunning = false;
        }
    }

    /// <summary>Empties the cache of <typeparamref name="T"/>'s lookups.</summary>
    public override void FlushInstance() => instance = null;

    /// <summary>The creation step: runs once in the manager's life, before its first scene-change step. Empty in the base.</summary>
    protected virtual void AwakeManager()
    {
    }

    /// <summary>Runs on the manager object's first frame, after it has been initialised. Empty in the base.</summary>
    protected virtual void StartManager()
    {
    }

    /// <summary>Makes sure the core exists; the core then registers and initialises this manager. Derived managers call the base.</summary>
    protected override void OnCreated() => UlvaneCore.Kickstart();

    /// <summary>Runs <see cref="StartManager"/>. Derived managers call the base.</summary>
    protected override void OnFirstFrame() => StartManager();

    /// <summary>The engine's destruction callback; empty in the base. Destroying a manager does not unregister it.</summary>
    protected override void OnTeardown()
    {
    }
}
