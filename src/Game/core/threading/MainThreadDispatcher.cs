using Platform.Hosting;

namespace UlvaneEngine.Core.Threading;

/// <summary>
/// The queue through which other threads hand work to the main thread: a stack of actions, filled from
/// any thread and drained by the core once per frame, the most recently queued action first.
/// </summary>
public static class MainThreadDispatcher
{
    private static readonly Stack<Action?> Actions = new();

    // Re-entrant: an action run by the drain may enqueue on the main thread without blocking.
    private static readonly Lock Gate = new();

    // Actions left over from an earlier run must not reach a new host.
    static MainThreadDispatcher() => Host.Started += static _ =>
    {
        lock (Gate)
        {
            Actions.Clear();
        }
    };

    /// <summary>The number of actions waiting. Any thread.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Actions.Count;
            }
        }
    }

    /// <summary>Queues an action to run on the main thread in the core's next frame step. Any thread.</summary>
    public static void Enqueue(Action? action)
    {
        lock (Gate)
        {
            Actions.Push(action);
        }
    }

    /// <summary>
    /// Runs every queued action, newest first. The lock is held for the whole drain: an action queued by
    /// an action runs in this drain, before the older ones; a thread that queues meanwhile waits, and its
    /// action runs in the next frame. Main thread only (the core's frame step).
    /// </summary>
    public static void Update()
    {
        lock (Gate)
        {
            while (Actions.Count > 0)
            {
                Dispatch(Actions.Pop());
            }
        }
    }

    /// <summary>Runs one action; an exception (a missing action included) goes to the engine's exception log.</summary>
    public static void Dispatch(Action? action)
    {
        try
        {
            if (action is null)
            {
                throw new ArgumentNullException(nameof(action), "A queued main-thread action was missing.");
            }

            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
