/*
 * Finds a key by hashing it to a slot and stepping forward, wrapping at the end, until the key or
 * an empty slot turns up. A negative value marks a slot empty, so stored values must be zero or
 * more. Filled slots are also listed in order of insertion, so clearing and growing visit only
 * those.
 */
namespace Platform.Physics.Simulation;

/// <summary>
/// Open-addressing map from 64-bit keys to indices, preallocated and cleared in place, so the pair
/// caches allocate nothing per step. It grows (and allocates) only when it runs half full.
/// </summary>
internal sealed class IndexMap
{
    private long[] keys;
    private int[] values;
    private int[] used;
    private int usedCount;
    private int mask;

    public IndexMap(int capacity = 256)
    {
        var size = 16;
        // A power of two lets the mask wrap slots: capacity 256 gives 512 slots and room for 256
        // entries.
        while (size < capacity * 2)
        {
            size *= 2;
        }

        keys = new long[size];
        values = new int[size];
        used = new int[size / 2];
        mask = size - 1;
        Array.Fill(values, -1);
    }

    public int Count => usedCount;

    public void Clear()
    {
        for (var i = 0; i < usedCount; i++)
        {
            // The old key can stay, as keys are compared only in filled slots.
            values[used[i]] = -1;
        }

        usedCount = 0;
    }

    public bool TryGet(long key, out int value)
    {
        var slot = Hash(key) & mask;
        while (values[slot] >= 0)
        {
            if (keys[slot] == key)
            {
                value = values[slot];
                return true;
            }

            slot = (slot + 1) & mask;
        }

        value = -1;
        return false;
    }

    /// <summary>Adds or replaces the value of a key.</summary>
    public void Set(long key, int value)
    {
        // At least half the slots stay empty, which is what ends the probe loops.
        if (usedCount + 1 > used.Length)
        {
            Grow();
        }

        var slot = Hash(key) & mask;
        while (values[slot] >= 0)
        {
            if (keys[slot] == key)
            {
                values[slot] = value;
                return;
            }

            slot = (slot + 1) & mask;
        }

        keys[slot] = key;
        values[slot] = value;
        used[usedCount++] = slot;
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        var oldUsed = used;
        var oldCount = usedCount;
        var size = keys.Length * 2;
        keys = new long[size];
        values = new int[size];
        used = new int[size / 2];
        mask = size - 1;
        usedCount = 0;
        Array.Fill(values, -1);
        for (var i = 0; i < oldCount; i++)
        {
            var slot = oldUsed[i];
            // This cannot grow again, since the list of used slots has just doubled.
            Set(oldKeys[slot], oldValues[slot]);
        }
    }

    private static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        // Keeps the top 31 bits, so the int is never negative.
        return (int)(h >> 33);
    }
}
