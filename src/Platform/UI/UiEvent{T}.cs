/*
 * Keeps listeners in an array that is replaced, never edited in place, so a raise in progress
 * finishes on the array it started with.
 */
using Platform.Hosting;

namespace Platform.UI;

/// <summary>A widget's event with a value (a toggle's new state, a slider's new value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates are equal when target and method match, so a newly made one is found; removing
        // a from [a, b, a] leaves [a, b].
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        // Closes the gap: with three listeners and index 1, slot 2 moves to slot 1.
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            // Caught per listener, so one that throws does not end the loop.
            try
            {
                current[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
