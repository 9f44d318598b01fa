using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>
/// A curve of keys evaluated by cubic Hermite segments: between two keys the value follows the unique
/// cubic that passes through both with the first key's out-tangent and the second key's in-tangent as
/// slopes (dy/dx); an infinite tangent holds the first key's value up to the second key (a step). Before
/// the first key and after the last the curve follows <see cref="PreWrapMode"/> and
/// <see cref="PostWrapMode"/>: by default it holds the end keys' values. A plain authored class: content
/// sets <see cref="Keys"/>, which must be in time order (keys out of order are sorted at the next
/// evaluation, with a warning). Any thread may evaluate a curve nobody is changing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[]? checkedKeys;

    /// <summary>A curve without keys (it evaluates to 0).</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve of the given keys (copied, in time order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keys = (Keyframe[])keys.Clone();
    }

    /// <summary>The keys in time order. Replace the array to change the curve, or use the key operations below.</summary>
    public Keyframe[] Keys { get; set; } = [];

    /// <summary>What the curve does before its first key: <see cref="WrapMode.Once"/> (or Default/ClampForever) holds the first value.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Once;

    /// <summary>What the curve does after its last key: <see cref="WrapMode.Once"/> (or Default/ClampForever) holds the last value.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Once;

    /// <summary>The number of keys.</summary>
    public int Length => Keys?.Length ?? 0;

    /// <summary>The key at <paramref name="index"/>.</summary>
    public Keyframe this[int index] => Keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// From (t0, v0) to (t1, v1) with flat ends: over 0..1 to 0..1 this is 3t² − 2t³. Held outside.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    /// <summary>The same value everywhere, with keys at t0 and t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys, the key's value with one key.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0)
        {
            return 0f;
        }

        EnsureOrdered(keys);
        if (keys.Length == 1 || float.IsNaN(time))
        {
            return keys[0].Value;
        }

        var first = keys[0].Time;
        var last = keys[^1].Time;
        var span = last - first;
        if (time < first)
        {
            if (!TryWrap(PreWrapMode, ref time, first, span))
            {
                return keys[0].Value;
            }
        }
        else if (time > last)
        {
            if (!TryWrap(PostWrapMode, ref time, first, span))
            {
                return keys[^1].Value;
            }
        }

        // The last key at or before the time: the start of its segment.
        int low = 0, high = keys.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        if (low >= keys.Length - 1)
        {
            return keys[^1].Value;
        }

        return Segment(keys[low], keys[low + 1], time);
    }

    /// <summary>Adds a key with flat tangents and returns its index, or -1 when a key at that time exists.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order and returns its index, or -1 when a key at that time exists.</summary>
    public int AddKey(Keyframe key)
    {
        var keys = Keys ?? [];
        EnsureOrdered(keys);
        var index = 0;
        while (index < keys.Length && keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < keys.Length && keys[index].Time == key.Time)
        {
            return -1;
        }

        var added = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, added, 0, index);
        added[index] = key;
        Array.Copy(keys, index, added, index + 1, keys.Length - index);
        Keys = added;
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index in time order (-1, changing nothing, when another key already has that time).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No key has that index.</exception>
    public int MoveKey(int index, Keyframe key)
    {
        var keys = Keys ?? [];
        if ((uint)index >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Length} keys.");
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (i != index && keys[i].Time == key.Time)
            {
                return -1;
            }
        }

        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No key has that index.</exception>
    public void RemoveKey(int index)
    {
        var keys = Keys ?? [];
        if ((uint)index >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Length} keys.");
        }

        var kept = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, kept, 0, index);
        Array.Copy(keys, index + 1, kept, index, keys.Length - index - 1);
        Keys = kept;
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (!(dt > 0f))
        {
            return b.Value;
        }

        var m0 = a.OutTangent;
        var m1 = b.InTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
        {
            return a.Value;
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;

        // Hermite basis; the tangents are slopes per unit of time, hence the factor dt.
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * m0) + (h01 * b.Value) + (h11 * dt * m1);
    }

    private static bool TryWrap(WrapMode mode, ref float time, float first, float span)
    {
        if (!(span > 0f))
        {
            return false;
        }

        switch (mode)
        {
            case WrapMode.Loop:
                time = first + Mathf.Repeat(time - first, span);
                return true;
            case WrapMode.PingPong:
                time = first + Mathf.PingPong(time - first, span);
                return true;
            default:
                return false;
        }
    }

    private void EnsureOrdered(Keyframe[] keys)
    {
        if (ReferenceEquals(keys, checkedKeys))
        {
            return;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (!(keys[i - 1].Time <= keys[i].Time))
            {
                Log.Warning($"An animation curve's keys are not in time order (key {i} comes before key {i - 1}); they have been sorted.");

                // Insertion sort: stable, and curves have few keys.
                for (var j = 1; j < keys.Length; j++)
                {
                    var key = keys[j];
                    var k = j - 1;
                    while (k >= 0 && keys[k].Time > key.Time)
                    {
                        keys[k + 1] = keys[k];
                        k--;
                    }

                    keys[k + 1] = key;
                }

                break;
            }
        }

        checkedKeys = keys;
    }
}
