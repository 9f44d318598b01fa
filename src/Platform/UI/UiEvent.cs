using Platform.Hosting;

namespace Platform.UI;

/// <summary>
/// A widget's event (a button's click): listeners are added and removed at any time, also while the event
/// is being raised (the change applies from the next raise). A listener that throws is logged and the
/// others still run. Raising allocates nothing. Main thread only.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = [];

    /// <summary>The number of listeners.</summary>
    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last-added occurrence of <paramref name="listener"/>; removing one that is not there does nothing.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
