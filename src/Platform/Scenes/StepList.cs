namespace Platform.Scenes;

/// <summary>
/// The behaviours stepped by one hook, in registration order. Removal during a pass leaves a hole that
/// is compacted after the pass, so iteration by index stays valid and nothing allocates per frame.
/// A behaviour whose step would do nothing can be marked asleep in its place: the pass skips it without
/// reading the behaviour itself, and waking it keeps its place in the order.
/// </summary>
internal sealed class StepList
{
    private Behaviour?[] items = new Behaviour?[256];
    private bool[] asleep = new bool[256];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count;

    public Behaviour? this[int index] => (uint)index < (uint)count ? items[index] : OutOfRange(index);

    /// <summary>True when the entry at <paramref name="index"/> is asleep (a hole never is).</summary>
    public bool IsAsleep(int index) => asleep[index];

    public void Add(Behaviour behaviour)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref asleep, count * 2);
        }

        items[count] = behaviour;
        asleep[count] = false;
        count++;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = IndexOf(behaviour);
        if (index < 0)
        {
            return;
        }

        items[index] = null;
        asleep[index] = false;
        holes++;
        if (iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Marks the behaviour asleep or awake; <paramref name="hint"/> is where it is likely to be. False when it is not listed.</summary>
    public bool SetAsleep(Behaviour behaviour, bool value, int hint = -1)
    {
        var index = (uint)hint < (uint)count && ReferenceEquals(items[hint], behaviour) ? hint : IndexOf(behaviour);
        if (index < 0)
        {
            return false;
        }

        asleep[index] = value;
        return true;
    }

    public void BeginPass() => iterating++;

    public void EndPass()
    {
        iterating--;
        if (iterating == 0 && holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        Array.Clear(asleep, 0, count);
        count = 0;
        holes = 0;
    }

    // Out of line, so the indexer inlines into the passes.
    private static Behaviour? OutOfRange(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "Past the end of the list.");

    // By reference: a comparer would be made with garbage at its first use.
    private int IndexOf(Behaviour behaviour)
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], behaviour))
            {
                return i;
            }
        }

        return -1;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } behaviour)
            {
                items[kept] = behaviour;
                asleep[kept] = asleep[i];
                kept++;
            }
        }

        Array.Clear(items, kept, count - kept);
        Array.Clear(asleep, kept, count - kept);
        count = kept;
        holes = 0;
    }
}
