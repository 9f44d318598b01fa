namespace Platform.Sdk;

/// <summary>
/// A callback waiting in the runtime's scheduler. The handle tells whether it ran and can cancel it
/// before it does. Safe to use from any thread.
/// </summary>
public sealed class SdkDelivery
{
    private const int Pending = 0;
    private const int Running = 1;
    private const int Ran = 2;
    private const int Cancelled = 3;

    private readonly Action action;
    private int state;

    internal SdkDelivery(long sequence, string description, SdkCallbackThread thread, SdkLatencyKind kind, long dueFrame, double dueTime, Action action)
    {
        Sequence = sequence;
        Description = description;
        Thread = thread;
        Kind = kind;
        DueFrame = dueFrame;
        DueTime = dueTime;
        this.action = action;
    }

    /// <summary>Order of scheduling; breaks ties between deliveries due at the same moment.</summary>
    public long Sequence { get; }

    /// <summary>What is delivered, for the log and faults.</summary>
    public string Description { get; }

    /// <summary>The thread it runs on.</summary>
    public SdkCallbackThread Thread { get; }

    /// <summary>Whether it waits for a frame or for a time.</summary>
    public SdkLatencyKind Kind { get; }

    /// <summary>The first frame in which it may run, for a latency in frames.</summary>
    public long DueFrame { get; }

    /// <summary>The first real time (seconds since start-up) at which it may run, for a latency in seconds.</summary>
    public double DueTime { get; }

    /// <summary>True once the callback has run (even when it threw).</summary>
    public bool HasRun => Volatile.Read(ref state) == Ran;

    /// <summary>True when it was cancelled before it ran.</summary>
    public bool IsCancelled => Volatile.Read(ref state) == Cancelled;

    /// <summary>Position in one pump's ordering: the real time at which it fell due.</summary>
    internal double OrderKey { get; set; }

    /// <summary>Set when the pump waits for this delivery on the SDK thread.</summary>
    internal ManualResetEventSlim? DoneSignal { get; set; }

    /// <summary>Cancels the delivery. Returns false when it already ran, is running or was cancelled.</summary>
    public bool Cancel() => Interlocked.CompareExchange(ref state, Cancelled, Pending) == Pending;

    /// <summary>Runs the callback once; false when it was cancelled (or already taken).</summary>
    internal bool TryRun()
    {
        if (Interlocked.CompareExchange(ref state, Running, Pending) != Pending)
        {
            return false;
        }

        try
        {
            action();
        }
        finally
        {
            Volatile.Write(ref state, Ran);
        }

        return true;
    }
}
