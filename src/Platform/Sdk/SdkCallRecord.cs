namespace Platform.Sdk;

/// <summary>
/// Everything the program asked of the SDK stand-ins and everything they answered, in order, with masked
/// arguments, time and frame. Written from the main thread and the SDK thread; every member is safe to
/// call from any thread.
/// </summary>
public sealed class SdkCallRecord
{
    private readonly Lock gate = new();
    private readonly List<SdkCallEntry> entries = [];
    private long nextSequence;

    /// <summary>Number of entries recorded since the last <see cref="Clear"/>.</summary>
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

    /// <summary>A copy of all entries, oldest first.</summary>
    public IReadOnlyList<SdkCallEntry> Snapshot()
    {
        lock (gate)
        {
            return [.. entries];
        }
    }

    /// <summary>The entries of one SDK, and of one call or callback name when given, oldest first.</summary>
    public IReadOnlyList<SdkCallEntry> Find(string sdk, string? name = null, SdkEntryKind? kind = null)
    {
        lock (gate)
        {
            return entries.Where(e => e.Sdk == sdk && (name is null || e.Name == name) && (kind is null || e.Kind == kind)).ToList();
        }
    }

    /// <summary>Forgets every entry; sequence numbers go on from where they were.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>
    /// Writes the entries from position <paramref name="fromIndex"/> on, one line each, and returns the
    /// position after the last one written, so a caller can print the record as it grows.
    /// </summary>
    public int WriteTo(TextWriter writer, int fromIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(writer);
        SdkCallEntry[] batch;
        lock (gate)
        {
            if (fromIndex >= entries.Count)
            {
                return entries.Count;
            }

            batch = entries.GetRange(Math.Max(0, fromIndex), entries.Count - Math.Max(0, fromIndex)).ToArray();
        }

        foreach (var entry in batch)
        {
            writer.WriteLine(entry.ToString());
        }

        return Math.Max(0, fromIndex) + batch.Length;
    }

    internal SdkCallEntry Add(SdkEntryKind kind, string sdk, string name, SdkArgument[] arguments, double realTime, long frame, SdkThreadKind thread)
    {
        lock (gate)
        {
            var entry = new SdkCallEntry(nextSequence++, kind, sdk, name, arguments, realTime, frame, thread);
            entries.Add(entry);
            return entry;
        }
    }
}
