using Platform.Scenes;
using Platform.Timing;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// A short log of vehicle-to-vehicle hits: an entry (first object, second object, game time) counts
/// as recent for <see cref="LogEntryLifetime"/> seconds, and old entries are dropped lazily, on queries,
/// at most once per <see cref="CleanupInterval"/> (and at the next query after a registration). Times
/// are scaled game seconds. Main thread only.
/// </summary>
public sealed class CollisionLogger
{
    private readonly List<CollisionLogEntry> collisionLog = new(15);

    private float lastCleanupTime;

    public CollisionLogger()
        : this(1f, 0.5f)
    {
    }

    public CollisionLogger(float cleanupInterval, float logEntryLifetime)
    {
        CleanupInterval = cleanupInterval;
        LogEntryLifetime = logEntryLifetime;
        lastCleanupTime = -cleanupInterval;
    }

    /// <summary>Seconds between clean-ups.</summary>
    public float CleanupInterval { get; set; }

    /// <summary>Seconds an entry counts as recent.</summary>
    public float LogEntryLifetime { get; set; }

    /// <summary>The entries, oldest first.</summary>
    public IReadOnlyList<CollisionLogEntry> Entries => collisionLog;

    public void RegisterCollision(SceneObject obj1, SceneObject obj2)
    {
        collisionLog.Add(new CollisionLogEntry(obj1, obj2, Time.GameTime));

        // Due at once: the next query cleans the log.
        lastCleanupTime = -CleanupInterval;
    }

    /// <summary>
    /// Whether (obj1, obj2) was registered within the entry lifetime; with <paramref name="preserveOrder"/>
    /// false also (obj2, obj1).
    /// </summary>
    public bool HasRecentCollision(SceneObject obj1, SceneObject obj2, bool preserveOrder)
    {
        UpdateCleanup();
        var now = Time.GameTime;
        foreach (var entry in collisionLog)
        {
            var matches = (ReferenceEquals(entry.Obj1, obj1) && ReferenceEquals(entry.Obj2, obj2))
                || (!preserveOrder && ReferenceEquals(entry.Obj1, obj2) && ReferenceEquals(entry.Obj2, obj1));
            if (matches && now - entry.Time <= LogEntryLifetime)
            {
                return true;
            }
        }

        return false;
    }

    public void UpdateCleanup()
    {
        if (collisionLog.Count == 0)
        {
            lastCleanupTime = -CleanupInterval;
        }
        else if (Time.GameTime - lastCleanupTime > CleanupInterval)
        {
            Cleanup();
        }
    }

    /// <summary>Drops every entry at least <see cref="LogEntryLifetime"/> old, keeping the order of the rest.</summary>
    public void Cleanup()
    {
        var now = Time.GameTime;
        var kept = 0;
        for (var i = 0; i < collisionLog.Count; i++)
        {
            if (now - collisionLog[i].Time < LogEntryLifetime)
            {
                collisionLog[kept++] = collisionLog[i];
            }
        }

        collisionLog.RemoveRange(kept, collisionLog.Count - kept);
        lastCleanupTime = now;
    }

    public void ResetCleanupTime() => lastCleanupTime = -CleanupInterval;

    /// <summary>One registered hit: the two objects in the order registered and the game time.</summary>
    public readonly record struct CollisionLogEntry(SceneObject Obj1, SceneObject Obj2, float Time);
}
