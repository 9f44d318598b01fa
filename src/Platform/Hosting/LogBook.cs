using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// The sink of the host's log. Keeps the most recent lines for tests and the player program, and raises
/// <see cref="Written"/> for each new one. The lines are kept in a ring of blocks made as it fills, never
/// larger than the capacity, so a full log keeps its memory and a new line takes the oldest one's place.
/// Safe to write from any thread.
/// </summary>
public sealed class LogBook
{
    // Lines per block: a block stays below the size of large objects, which the runtime collects rarely.
    private const int BlockSize = 1024;

    private readonly Lock gate = new();
    private readonly LogEntry[][] blocks;
    private readonly int capacity;
    private int head;
    private int count;
    private readonly Func<long> frame;

    internal LogBook(int capacity, Func<long> frame)
    {
        this.capacity = Math.Max(16, capacity);
        this.frame = frame;
        blocks = new LogEntry[(this.capacity + BlockSize - 1) / BlockSize][];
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
                return count;
            }
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public LogEntry[] Snapshot()
    {
        lock (gate)
        {
            var copy = new LogEntry[count];
            for (var i = 0; i < count; i++)
            {
                copy[i] = Slot((head + i) % capacity);
            }

            return copy;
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
            // The blocks stay for the lines to come; what they held is let go.
            foreach (var block in blocks)
            {
                if (block is not null)
                {
                    Array.Clear(block);
                }
            }

            head = 0;
            count = 0;
        }
    }

    internal void Write(LogLevel level, string message, EngineObject? context, Exception? exception)
    {
        var entry = new LogEntry(level, message, context?.Name, frame(), exception);
        lock (gate)
        {
            int index;
            if (count == capacity)
            {
                index = head;
                head = (head + 1) % capacity;
            }
            else
            {
                index = (head + count) % capacity;
                count++;
            }

            blocks[index / BlockSize] ??= new LogEntry[Math.Min(BlockSize, capacity - (index / BlockSize * BlockSize))];
            Slot(index) = entry;
        }

        Written?.Invoke(entry);
    }

    private ref LogEntry Slot(int index) => ref blocks[index / BlockSize][index % BlockSize];
}
