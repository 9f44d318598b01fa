using System.Runtime.CompilerServices;

namespace Platform.Sdk;

/// <summary>
/// The machinery that the SDK stand-ins share: the call record, the scheduler of pending callbacks,
/// the SDK thread and the main-thread queue. The host makes one per run on its main thread (the thread
/// that creates it is the main thread) and calls <see cref="Pump"/> once per frame.
/// </summary>
/// <remarks>
/// A callback is due when the pumped frame reaches its due frame, or the pumped real time reaches its
/// due time. Latencies count from the frame and time of the latest pump, so a call made during frame
/// 5 with a latency of 3 frames is answered in the pump of frame 8. Work scheduled while a pump runs
/// waits for the next pump, even with a latency of 0.
/// </remarks>
public sealed class SdkRuntime : IDisposable
{
    // 1 ns: real times are sums of frame steps, and 1/60 s steps do not add up exactly.
    private const double DueTolerance = 1e-9;

    private static readonly ConditionalWeakTable<Task, SdkRuntime> taskOwners = [];

    private readonly Lock scheduleGate = new();
    private readonly PriorityQueue<SdkDelivery, (long Frame, long Sequence)> byFrame = new();
    private readonly PriorityQueue<SdkDelivery, (double Time, long Sequence)> byTime = new();
    private readonly List<SdkDelivery> dueBuffer = [];
    private readonly Lock mainQueueGate = new();
    private readonly Queue<Action> mainQueue = new();
    private readonly Lock logGate = new();
    private readonly Lock faultGate = new();
    private readonly List<SdkCallbackFault> faults = [];
    private readonly ManualResetEventSlim sdkDone = new(false);
    private readonly List<IDisposable> ownedUntilDisposed = [];
    private readonly SdkWorkerThread sdkThread;
    private readonly Action<SdkLogLevel, string>? log;
    private readonly Action<SdkDelivery> executeOnSdkThread;
    private readonly Action<SdkDelivery> executeOnPoolThread;
    private readonly int mainThreadId;
    private readonly TimeSpan waitLimit;
    private long nextSequence;
    private long frame;
    private double realTime;
    private bool isPumping;
    private volatile bool isDisposed;

    /// <summary>Creates the runtime and starts its SDK thread. Call on the host's main thread.</summary>
    public SdkRuntime(SdkRuntimeOptions? options = null)
    {
        options ??= new SdkRuntimeOptions();
        log = options.Log;
        IsFreeRunning = options.IsFreeRunning;
        StartTimeUtc = options.StartTimeUtc;
        waitLimit = options.SdkThreadWaitLimit;
        mainThreadId = Environment.CurrentManagedThreadId;
        executeOnSdkThread = d => Execute(d, SdkThreadKind.Sdk);
        executeOnPoolThread = d =>
        {
            Execute(d, SdkThreadKind.Other);
            d.DoneSignal?.Set();
        };
        sdkThread = new SdkWorkerThread(executeOnSdkThread);
        MainThreadContext = new SdkMainThreadContext(this);
        MainThreadScheduler = new SdkMainThreadTaskScheduler(this);
    }

    /// <summary>Every call into the stand-ins and every callback out of them.</summary>
    public SdkCallRecord Calls { get; } = new();

    /// <summary>
    /// When set, <see cref="Pump"/> hands SDK-thread callbacks over without waiting for them (real-time
    /// play). When clear (the default), each pump waits until each of them has run, so runs repeat.
    /// May be changed between frames, on the main thread.
    /// </summary>
    public bool IsFreeRunning { get; set; }

    /// <summary>The frame given to the latest <see cref="Pump"/> (0 before the first).</summary>
    public long Frame => Volatile.Read(ref frame);

    /// <summary>Real time since start-up, in seconds, given to the latest <see cref="Pump"/> (0 before the first).</summary>
    public double RealTime => Volatile.Read(ref realTime);

    /// <summary>The device's date and time at real time 0 (UTC).</summary>
    public DateTime StartTimeUtc { get; }

    /// <summary>The device's date and time (UTC) of the latest pump: <see cref="StartTimeUtc"/> plus <see cref="RealTime"/>.</summary>
    public DateTime UtcNow => StartTimeUtc.AddSeconds(RealTime);

    /// <summary>Managed thread id of the host's main thread.</summary>
    public int MainThreadId => mainThreadId;

    /// <summary>Managed thread id of the SDK thread.</summary>
    public int SdkThreadId => sdkThread.ManagedThreadId;

    /// <summary>True when the calling thread is the host's main thread.</summary>
    public bool IsOnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => isDisposed;

    /// <summary>A synchronisation context that posts to the main-thread queue (for <c>await</c> on the main thread).</summary>
    public SynchronizationContext MainThreadContext { get; }

    /// <summary>A task scheduler that runs tasks from the main-thread queue, in a later pump.</summary>
    public TaskScheduler MainThreadScheduler { get; }

    /// <summary>Exceptions that escaped delivered callbacks and queued actions, oldest first.</summary>
    public IReadOnlyList<SdkCallbackFault> Faults
    {
        get
        {
            lock (faultGate)
            {
                return [.. faults];
            }
        }
    }

    /// <summary>Number of callbacks waiting in the scheduler (cancelled ones included until they fall due).</summary>
    public int PendingCount
    {
        get
        {
            lock (scheduleGate)
            {
                return byFrame.Count + byTime.Count;
            }
        }
    }

    /// <summary>
    /// Runs one frame of the SDKs, on the main thread, once per host frame: first the actions queued
    /// to the main thread before this call, then every callback that is due, in due order (ties by
    /// order of scheduling). Main-thread callbacks run inline; SDK-thread ones run on the SDK thread and
    /// pool-thread ones on a thread of the thread pool, and unless <see cref="IsFreeRunning"/> the pump waits
    /// until each has finished before the next.
    /// </summary>
    /// <param name="realTimeSeconds">Real time since start-up, in seconds; never less than the last pump's.</param>
    /// <param name="frameNumber">The host's frame count; never less than the last pump's.</param>
    public void Pump(double realTimeSeconds, long frameNumber)
    {
        EnsureUsable(nameof(Pump));
        if (!IsOnMainThread)
        {
            throw new InvalidOperationException($"SdkRuntime.Pump was called on thread {Environment.CurrentManagedThreadId}; call it on the main thread ({mainThreadId}), the one that created the runtime.");
        }

        if (isPumping)
        {
            throw new InvalidOperationException("SdkRuntime.Pump was called from inside a callback it delivers; pump once per frame from the host's frame step.");
        }

        if (!double.IsFinite(realTimeSeconds) || realTimeSeconds < RealTime || frameNumber < Frame)
        {
            throw new ArgumentOutOfRangeException(nameof(realTimeSeconds), $"SdkRuntime.Pump({realTimeSeconds}, {frameNumber}) goes back from the last pump ({RealTime}, {Frame}); time and frame never decrease.");
        }

        var previousFrame = Frame;
        var previousTime = RealTime;
        Volatile.Write(ref frame, frameNumber);
        Volatile.Write(ref realTime, realTimeSeconds);
        isPumping = true;
        try
        {
            RunMainQueue();
            TakeDue(previousFrame, previousTime, frameNumber, realTimeSeconds);
            foreach (var delivery in dueBuffer)
            {
                Deliver(delivery);
            }
        }
        finally
        {
            dueBuffer.Clear();
            isPumping = false;
        }
    }

    /// <summary>
    /// Schedules <paramref name="callback"/> to run on <paramref name="thread"/> once
    /// <paramref name="latency"/> has passed. Callable from any thread.
    /// </summary>
    /// <param name="description">What is delivered, for faults and the log, for example "ads.OnSdkInitialized".</param>
    /// <param name="latency">How long the delivery takes.</param>
    /// <param name="thread">The thread the callback runs on.</param>
    /// <param name="callback">What is delivered.</param>
    public SdkDelivery Schedule(string description, SdkLatency latency, SdkCallbackThread thread, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (scheduleGate)
        {
            EnsureUsable(description);
            var sequence = nextSequence++;
            SdkDelivery delivery;
            if (latency.Kind == SdkLatencyKind.Frames)
            {
                delivery = new SdkDelivery(sequence, description, thread, SdkLatencyKind.Frames, Frame + latency.FrameCount, double.NaN, callback);
                byFrame.Enqueue(delivery, (delivery.DueFrame, sequence));
            }
            else
            {
                delivery = new SdkDelivery(sequence, description, thread, SdkLatencyKind.Seconds, -1, RealTime + latency.SecondCount, callback);
                byTime.Enqueue(delivery, (delivery.DueTime, sequence));
            }

            return delivery;
        }
    }

    /// <summary>
    /// Queues an action to run on the main thread at the start of the next <see cref="Pump"/>.
    /// Callable from any thread; actions run in the order queued.
    /// </summary>
    public void PostToMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (mainQueueGate)
        {
            EnsureUsable(nameof(PostToMainThread));
            mainQueue.Enqueue(action);
        }
    }

    /// <summary>
    /// Records a call into an SDK, with the time and frame of the latest pump. Callable from any thread.
    /// Arguments must already be masked where they hold secrets (<see cref="SdkArgument.Secret"/>).
    /// </summary>
    public SdkCallEntry RecordCall(string sdk, string name, params SdkArgument[] arguments)
    {
        EnsureUsable(sdk + "." + name);
        return Calls.Add(SdkEntryKind.Call, sdk, name, arguments, RealTime, Frame, CurrentThreadKind);
    }

    /// <summary>Records a callback delivered by an SDK. Callable from any thread.</summary>
    public SdkCallEntry RecordCallback(string sdk, string name, params SdkArgument[] arguments) =>
        Calls.Add(SdkEntryKind.Callback, sdk, name, arguments, RealTime, Frame, CurrentThreadKind);

    /// <summary>
    /// Writes a line to the host's log sink as "[sdk] message". Never pass a secret: mask it with
    /// <see cref="SdkSecret.Mask"/>. Callable from any thread; lines are never written concurrently.
    /// </summary>
    public void Log(SdkLogLevel level, string sdk, string message)
    {
        if (log is null)
        {
            return;
        }

        lock (logGate)
        {
            log(level, "[" + sdk + "] " + message);
        }
    }

    /// <summary>Marks a task as made by this runtime's stand-ins, so its main-thread continuations find the runtime.</summary>
    public Task<T> Own<T>(Task<T> task)
    {
        taskOwners.AddOrUpdate(task, this);
        return task;
    }

    /// <inheritdoc cref="Own{T}(Task{T})"/>
    public Task Own(Task task)
    {
        taskOwners.AddOrUpdate(task, this);
        return task;
    }

    /// <summary>
    /// Stops the SDK thread and refuses new work: later calls, schedules and pumps throw
    /// <see cref="ObjectDisposedException"/>. Callbacks still waiting are dropped.
    /// </summary>
    public void Dispose()
    {
        int dropped;
        lock (scheduleGate)
        {
            if (isDisposed)
            {
                return;
            }

            isDisposed = true;
            dropped = byFrame.Count + byTime.Count;
            byFrame.Clear();
            byTime.Clear();
        }

        lock (mainQueueGate)
        {
            dropped += mainQueue.Count;
            mainQueue.Clear();
        }

        sdkThread.Dispose();
        foreach (var owned in ownedUntilDisposed)
        {
            owned.Dispose();
        }

        if (dropped > 0)
        {
            Log(SdkLogLevel.Info, "sdk", $"Runtime disposed at frame {Frame}; {dropped} pending callback(s) dropped.");
        }
    }

    /// <summary>Keeps <paramref name="owned"/> (a stand-in's hold on its record) until the runtime is disposed, then disposes it. Main thread.</summary>
    internal void DisposeWith(IDisposable owned)
    {
        ObjectDisposedException.ThrowIf(isDisposed, this);
        ownedUntilDisposed.Add(owned);
    }

    internal static SdkRuntime? FindOwner(Task task) => taskOwners.TryGetValue(task, out var owner) ? owner : null;

    /// <summary>Queues to the main thread unless disposed; false when refused (used from inside the task machinery, which must not throw).</summary>
    internal bool TryPostToMainThread(Action action)
    {
        lock (mainQueueGate)
        {
            if (isDisposed)
            {
                return false;
            }

            mainQueue.Enqueue(action);
            return true;
        }
    }

    private SdkThreadKind CurrentThreadKind
    {
        get
        {
            var id = Environment.CurrentManagedThreadId;
            return id == mainThreadId ? SdkThreadKind.Main : id == sdkThread.ManagedThreadId ? SdkThreadKind.Sdk : SdkThreadKind.Other;
        }
    }

    private void EnsureUsable(string what)
    {
        if (isDisposed)
        {
            throw new ObjectDisposedException(nameof(SdkRuntime), $"{what}: the SDK runtime was disposed at frame {Frame}; create a new runtime for a new run.");
        }
    }

    private void RunMainQueue()
    {
        int count;
        lock (mainQueueGate)
        {
            count = mainQueue.Count;
        }

        // Only what was queued before this pump: an action that queues another waits for the next frame.
        for (var i = 0; i < count; i++)
        {
            Action action;
            lock (mainQueueGate)
            {
                action = mainQueue.Dequeue();
            }

            try
            {
                action();
            }
            catch (Exception exception)
            {
                AddFault("main-thread queue", exception, SdkThreadKind.Main);
            }
        }
    }

    private void TakeDue(long previousFrame, double previousTime, long currentFrame, double currentTime)
    {
        lock (scheduleGate)
        {
            while (byFrame.TryPeek(out var delivery, out var key) && key.Frame <= currentFrame)
            {
                byFrame.Dequeue();

                // Frames between two pumps are spread evenly over the real time between them, so a
                // frame-timed callback takes its place among time-timed ones.
                var share = currentFrame > previousFrame ? (double)(delivery.DueFrame - previousFrame) / (currentFrame - previousFrame) : 1;
                delivery.OrderKey = previousTime + (Math.Clamp(share, 0, 1) * (currentTime - previousTime));
                dueBuffer.Add(delivery);
            }

            while (byTime.TryPeek(out var delivery, out var key) && key.Time <= currentTime + DueTolerance)
            {
                byTime.Dequeue();
                delivery.OrderKey = Math.Max(key.Time, previousTime);
                dueBuffer.Add(delivery);
            }
        }

        if (dueBuffer.Count > 1)
        {
            dueBuffer.Sort(DueOrder.Instance);
        }
    }

    private void Deliver(SdkDelivery delivery)
    {
        if (delivery.IsCancelled)
        {
            return;
        }

        if (delivery.Thread == SdkCallbackThread.Main)
        {
            Execute(delivery, SdkThreadKind.Main);
            return;
        }

        if (IsFreeRunning)
        {
            delivery.DoneSignal = null;
            Post(delivery);
            return;
        }

        sdkDone.Reset();
        delivery.DoneSignal = sdkDone;
        Post(delivery);
        if (!sdkDone.Wait(waitLimit))
        {
            throw new TimeoutException($"The {(delivery.Thread == SdkCallbackThread.Pool ? "pool-thread" : "SDK-thread")} callback \"{delivery.Description}\" has not returned after {waitLimit.TotalSeconds} s; a callback must not block.");
        }
    }

    private void Post(SdkDelivery delivery)
    {
        if (delivery.Thread == SdkCallbackThread.Pool)
        {
            ThreadPool.UnsafeQueueUserWorkItem(executeOnPoolThread, delivery, preferLocal: false);
            return;
        }

        sdkThread.Post(delivery);
    }

    private void Execute(SdkDelivery delivery, SdkThreadKind thread)
    {
        try
        {
            delivery.TryRun();
        }
        catch (Exception exception)
        {
            AddFault(delivery.Description, exception, thread);
        }
    }

    private void AddFault(string description, Exception exception, SdkThreadKind thread)
    {
        lock (faultGate)
        {
            faults.Add(new SdkCallbackFault(description, exception, thread, Frame));
        }

        Log(SdkLogLevel.Error, "sdk", $"The callback \"{description}\" threw {exception.GetType().Name}: {exception.Message}");
    }

    private sealed class DueOrder : IComparer<SdkDelivery>
    {
        public static readonly DueOrder Instance = new();

        public int Compare(SdkDelivery? x, SdkDelivery? y)
        {
            var byKey = x!.OrderKey.CompareTo(y!.OrderKey);
            return byKey != 0 ? byKey : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
