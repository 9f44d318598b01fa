using System.Collections;
using Platform.Hosting;

namespace Platform.Audio;

/// <summary>
/// What played when, oldest first, for tests and the player program's account. Keeps the most recent
/// <see cref="Capacity"/> entries; older ones are dropped and counted. The ring's entries are made once,
/// with the first sound, and reused: a dropped entry that has stopped becomes the record of a later
/// sound, so logging a sound allocates nothing (hold on to what an entry says, not to the entry, past
/// <see cref="Capacity"/> later sounds). Main thread only.
/// </summary>
public sealed class AudioLog : IReadOnlyList<AudioLogEntry>
{
    private readonly int capacity;
    private AudioLogEntry[] ring = [];
    private int head;
    private int count;

    internal AudioLog(int capacity)
    {
        this.capacity = Math.Max(16, capacity);
    }

    /// <summary>Raised when a sound starts, with its entry (which is closed later, when it stops).</summary>
    public event Action<AudioLogEntry>? Started;

    /// <summary>Raised when a sound stops, with its closed entry.</summary>
    public event Action<AudioLogEntry>? Stopped;

    public int Capacity => capacity;

    public int Count => count;

    /// <summary>Entries dropped to make room since the host started.</summary>
    public long DroppedCount { get; private set; }

    /// <summary>The entry at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public AudioLogEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The audio log holds {count} entries.");
            }

            return ring[(head + index) % ring.Length];
        }
    }

    /// <summary>The kept entries of a clip, oldest first.</summary>
    public AudioLogEntry[] ForClip(string clipName)
    {
        var result = new List<AudioLogEntry>();
        foreach (var entry in this)
        {
            if (string.Equals(entry.ClipName, clipName, StringComparison.Ordinal))
            {
                result.Add(entry);
            }
        }

        return result.ToArray();
    }

    /// <summary>The kept entries of sounds that have not stopped, oldest first.</summary>
    public AudioLogEntry[] Playing()
    {
        var result = new List<AudioLogEntry>();
        foreach (var entry in this)
        {
            if (entry.IsPlaying)
            {
                result.Add(entry);
            }
        }

        return result.ToArray();
    }

    /// <summary>Forgets every entry; sounds still playing go on but are no longer listed.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    public IEnumerator<AudioLogEntry> GetEnumerator()
    {
        for (var i = 0; i < count; i++)
        {
            yield return ring[(head + i) % ring.Length];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Records a sound that starts, in the slot of the oldest entry once the ring is full, and returns its entry.</summary>
    internal AudioLogEntry Add(string clipName, string sourceName, long startFrame, double startTime, float volume, float pitch, float listenerVolume, bool isOneShot, bool isLooping)
    {
        if (ring.Length == 0)
        {
            ring = new AudioLogEntry[capacity];
            for (var i = 0; i < ring.Length; i++)
            {
                ring[i] = new AudioLogEntry();
            }
        }

        int slot;
        if (count == ring.Length)
        {
            slot = head;
            head = (head + 1) % ring.Length;
            DroppedCount++;

            // A sound still playing keeps its entry (its source closes it later): the slot gets a new one.
            if (ring[slot].IsPlaying)
            {
                ring[slot] = new AudioLogEntry();
            }
        }
        else
        {
            slot = (head + count) % ring.Length;
            count++;
        }

        var entry = ring[slot];
        entry.Open(clipName, sourceName, startFrame, startTime, volume, pitch, listenerVolume, isOneShot, isLooping);
        Raise(Started, entry);
        return entry;
    }

    internal void Close(AudioLogEntry entry, AudioStopReason reason, long frame, double time)
    {
        if (!entry.IsPlaying)
        {
            return;
        }

        entry.Close(reason, frame, time);
        Raise(Stopped, entry);
    }

    // A listener's fault must not stop the mixer half-way through a frame.
    private static void Raise(Action<AudioLogEntry>? handlers, AudioLogEntry entry)
    {
        try
        {
            handlers?.Invoke(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
