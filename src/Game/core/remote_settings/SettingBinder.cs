using UlvaneEngine.Debugging;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// The callbacks bound to setting keys for one value type: a callback gets the key's value at once when
/// the integration holds the key, and again at every push while it stays bound. Keys compare ordinally.
/// Main thread only.
/// </summary>
/// <typeparam name="T">The value type the callbacks take.</typeparam>
public class SettingBinder<T> : ISettingsBinder
{
    private readonly SettingFetchHandler fetchHandler;
    private readonly HasSettingHandler hasSettingHandler;
    private readonly Dictionary<string, SettingCallbackHandler?> callbacksByKey = new(StringComparer.Ordinal);

    /// <param name="hasSettingHandler">Whether the integration holds a value for a key.</param>
    /// <param name="fetchHandler">The integration's current value of a key.</param>
    public SettingBinder(HasSettingHandler hasSettingHandler, SettingFetchHandler fetchHandler)
    {
        ArgumentNullException.ThrowIfNull(hasSettingHandler);
        ArgumentNullException.ThrowIfNull(fetchHandler);
        this.hasSettingHandler = hasSettingHandler;
        this.fetchHandler = fetchHandler;
    }

    /// <summary>The current value of a key.</summary>
    public delegate T SettingFetchHandler(string key);

    /// <summary>Whether a key has a value.</summary>
    public delegate bool HasSettingHandler(string key);

    /// <summary>Takes a key's value, at binding and at every push.</summary>
    public delegate void SettingCallbackHandler(T newValue);

    /// <summary>
    /// Calls <paramref name="callback"/> with the key's value when the integration holds the key, then adds
    /// it to the key's callbacks. A callback bound twice is called twice per push. Nothing happens without a
    /// callback.
    /// </summary>
    public void Bind(string key, SettingCallbackHandler? callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callback is null)
        {
            return;
        }

        PushValues(key, callback);
        callbacksByKey[key] = callbacksByKey.TryGetValue(key, out var bound) ? bound + callback : callback;
    }

    /// <summary>
    /// Removes the last added occurrence of <paramref name="callback"/> from the key's callbacks; nothing when
    /// it is not bound there. The key's entry stays, with no callbacks, when the last one goes.
    /// </summary>
    public void Unbind(string key, SettingCallbackHandler? callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callbacksByKey.TryGetValue(key, out var bound))
        {
            callbacksByKey[key] = bound - callback;
        }
    }

    /// <summary>Whether the integration holds a value for <paramref name="key"/>.</summary>
    public bool HasSetting(string key) => hasSettingHandler(key);

    /// <summary>
    /// Pushes every key that has callbacks and a value. The keys and callbacks are those bound when the push
    /// began: a callback may bind or unbind during it, and that counts from the next push.
    /// </summary>
    public void PushValues()
    {
        if (callbacksByKey.Count == 0)
        {
            return;
        }

        // A copy, because a callback that binds a new key would otherwise break the walk over the map.
        var bindings = callbacksByKey.ToArray();
        foreach (var (key, callbacks) in bindings)
        {
            Push(key, callbacks);
        }
    }

    /// <summary>Calls the key's callbacks, in the order they were bound, with its value when the integration holds it.</summary>
    public void PushValues(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callbacksByKey.TryGetValue(key, out var callbacks))
        {
            Push(key, callbacks);
        }
    }

    /// <summary>Calls <paramref name="callback"/> (each of its handlers) with the key's value when the integration holds it.</summary>
    public void PushValues(string key, SettingCallbackHandler? callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        Push(key, callback);
    }

    private void Push(string key, SettingCallbackHandler? callbacks)
    {
        if (callbacks is null || !HasSetting(key))
        {
            return;
        }

        var value = fetchHandler(key);

        // One by one: a faulty reader of one setting must not keep the others from their values.
        foreach (var callback in Delegate.EnumerateInvocationList(callbacks))
        {
            try
            {
                callback(value);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex);
            }
        }
    }
}
