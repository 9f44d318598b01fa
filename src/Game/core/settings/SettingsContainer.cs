using Platform.Scenes;
using UlvaneEngine.Ads;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// String settings by id (the "Settings" text's props) with change subscriptions: a subscriber is called
/// at once with the current value and again at every <see cref="AddSetting"/> of its id. Ids are compared
/// ordinally. Main thread only.
/// </summary>
public sealed class SettingsContainer
{
    private readonly Dictionary<string, string> settingsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SubscriptionBucket> subscriptionsBySettingId = new(StringComparer.Ordinal);
    private List<AdPlacement> adPlacements = [];

    /// <summary>Called with the value before and after a setting was set (both the current value when subscribing).</summary>
    public delegate void SettingChangedHandler(string oldValue, string newValue);

    /// <summary>
    /// Ad placements carried with the settings; empty at construction. The settings text holds none and
    /// nothing in the game adds any: the ad framework brings its own placements.
    /// </summary>
    public List<AdPlacement> AdPlacements
    {
        get => adPlacements;
        set => adPlacements = value ?? [];
    }

    /// <summary>Appends <paramref name="adPlacement"/> to <see cref="AdPlacements"/>.</summary>
    public void AddAdPlacement(AdPlacement adPlacement)
    {
        ArgumentNullException.ThrowIfNull(adPlacement);
        adPlacements.Add(adPlacement);
    }

    /// <summary>The id-to-value map itself (writes through it notify nobody).</summary>
    public Dictionary<string, string> GetSettings() => settingsById;

    /// <summary>
    /// Sets <paramref name="id"/> to <paramref name="value"/> and tells the id's subscribers (old value, new
    /// value), the old value being empty when the id was unset. They are told at every call, also when the
    /// value did not change.
    /// </summary>
    public void AddSetting(string id, string value)
    {
        ArgumentNullException.ThrowIfNull(id);
        value ??= string.Empty;
        var old = settingsById.TryGetValue(id, out var current) ? current : string.Empty;
        settingsById[id] = value;
        GetSubscription(id).Notify(old, value);
    }

    /// <summary>Removes <paramref name="id"/>; its subscribers are not told.</summary>
    public void RemoveSetting(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        settingsById.Remove(id);
    }

    /// <summary>The value of <paramref name="id"/> (also when it is empty), or <paramref name="fallback"/> when the id is unset.</summary>
    public string GetSetting(string id, string fallback)
    {
        ArgumentNullException.ThrowIfNull(id);
        return settingsById.TryGetValue(id, out var value) ? value : fallback;
    }

    /// <summary>Whether <paramref name="id"/> is set, with its value (null when not).</summary>
    public bool TryGetSetting(string id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(id);
        return settingsById.TryGetValue(id, out value);
    }

    /// <summary>
    /// Adds <paramref name="callback"/> to the id's subscribers and calls it at once with (current, current),
    /// current being the empty text when the id is unset. A callback added twice is called twice; there is no
    /// unsubscribe. Nothing happens without a callback.
    /// </summary>
    public void Subscribe(string id, SettingChangedHandler? callback)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (callback is null)
        {
            return;
        }

        GetSubscription(id).AddListener(callback);
        var current = GetSetting(id, string.Empty);
        SubscriptionBucket.Call(callback, current, current);
    }

    /// <summary>The subscribers of <paramref name="id"/>, made and kept when the id has none yet.</summary>
    public SubscriptionBucket GetSubscription(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!subscriptionsBySettingId.TryGetValue(id, out var bucket))
        {
            bucket = new SubscriptionBucket();
            subscriptionsBySettingId.Add(id, bucket);
        }

        return bucket;
    }

    /// <summary>The subscribers of one setting id, told in the order they subscribed.</summary>
    public sealed class SubscriptionBucket
    {
        private readonly List<SettingChangedHandler?> listeners = [];

        /// <summary>Appends <paramref name="listener"/>; the same one may be added more than once.</summary>
        public void AddListener(SettingChangedHandler listener) => listeners.Add(listener);

        /// <summary>
        /// Calls every listener with (old, new), by index while the index is below the current count, so
        /// listeners added during the walk are called too. An empty entry (a handler of a scene object or
        /// component that has been destroyed) is dropped and the walk goes on at the same index. A listener
        /// that throws is logged and the others are still told: one faulty reader must not keep the rest
        /// from their settings.
        /// </summary>
        public void Notify(string oldValue, string newValue)
        {
            for (var i = 0; i < listeners.Count;)
            {
                var listener = listeners[i];
                if (listener is null || (listener.Target is EngineObject owner && !owner.IsAlive()))
                {
                    listeners.RemoveAt(i);
                    continue;
                }

                Call(listener, oldValue, newValue);
                i++;
            }
        }

        internal static void Call(SettingChangedHandler listener, string oldValue, string newValue)
        {
            try
            {
                listener(oldValue, newValue);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex);
            }
        }
    }
}
