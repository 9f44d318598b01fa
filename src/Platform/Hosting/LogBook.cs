using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// The sink of the host's log. Keeps the most recent lines for tests and the player program, and raises
/// <see cref="Written"/> for each new one. Safe to write from any thread.
/// </summary>
public sealed class LogBook
{
    private readonly Lock gate = new();
    private readonly Queue<LogEntry> entries = new();
    private readonly int capacity;
    private readonly Func<long> frame;

    internal LogBook(int capacity, Func<long> frame)
    {
        this.capacity = Math.Max(16, capacity);
        this.frame = frame;
    }

    /// <summary>Raised after each line is written, on the writer's thread.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>The number of lines kept.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public LogEntry[] Snapshot()
    {
        lock (gate)
        {
            return entries.ToArray();
        }
    }

    /// <summary>The kept lines at <paramref name="level"/> or above.</summary>
    public LogEntry[] AtLeast(LogLevel level) => Array.FindAll(Snapshot(), e => e.Level >= level);

    /// <summary>True when some kept line contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text) => Array.Exists(Snapshot(), e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The messages of the kept lines, oldest first.</summary>
    public string[] Messages() => Array.ConvertAll(Snapshot(), e => e.Message);

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    internal void Write(LogLevel level, string message, EngineObject? context, Exception? exception)
    {
        var entry = new LogEntry(level, message, context?.Name, frame(), exception);
        lock (gate)
        {
            if (entries.Count >= capacity)
            {
                entries.Dequeue();
            }

            entries.Enqueue(entry);
        }

        Written?.Invoke(entry);
    }
}
