/*
 * Post queues a delivery under the gate and then releases the semaphore, which wakes the loop in
 * Run to take it out and execute it. Dispose closes the queue to new posts, but deliveries already
 * queued still run before the loop ends. The gate guards both the queue and the stop flag.
 */
namespace Platform.Sdk;

/// <summary>
/// The background thread on which SDK-thread deliveries run, one at a time, in the order handed over.
/// </summary>
internal sealed class SdkWorkerThread : IDisposable
{
    private readonly Lock gate = new();
    private readonly Queue<SdkDelivery> queue = new();
    private readonly SemaphoreSlim available = new(0);
    private readonly Thread thread;
    private readonly Action<SdkDelivery> execute;
    private bool isStopping;

    public SdkWorkerThread(Action<SdkDelivery> execute)
    {
        this.execute = execute;
        thread = new Thread(Run) { IsBackground = true, Name = "SDK thread" };
        thread.Start();
        ManagedThreadId = thread.ManagedThreadId;
    }

    public int ManagedThreadId { get; }

    public void Post(SdkDelivery delivery)
    {
        lock (gate)
        {
            if (isStopping)
            {
                throw new ObjectDisposedException(nameof(SdkRuntime), "The SDK thread has stopped; no callback can be delivered on it.");
            }

            queue.Enqueue(delivery);
        }

        available.Release();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (isStopping)
            {
                return;
            }

            isStopping = true;
        }

        // One permit beyond those of the posts: with two deliveries queued, the third wake-up
        // finds the queue empty and ends the loop.
        available.Release();
        // A callback may dispose from this very thread, where joining would only wait for itself
        // until the time limit.
        if (Environment.CurrentManagedThreadId != ManagedThreadId)
        {
            // A callback stuck for ever must not hang the host's shutdown; the thread is a background one.
            thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Run()
    {
        while (true)
        {
            available.Wait();
            SdkDelivery? delivery;
            lock (gate)
            {
                if (!queue.TryDequeue(out delivery))
                {
                    if (isStopping)
                    {
                        return;
                    }

                    continue;
                }
            }

            // Run outside the gate, so other threads can post meanwhile.
            execute(delivery);
            delivery.DoneSignal?.Set();
        }
    }
}
