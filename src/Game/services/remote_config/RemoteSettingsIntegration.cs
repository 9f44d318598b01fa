using Platform.Scenes;
using UlvaneEngine.Core.Settings;

namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// Base of the remote-settings integrations: a scene component, copied from an authored template by the
/// remote-settings manager, that takes the default sets, answers whether it holds a key and gives typed
/// values, and announces through <see cref="OnSettingsDirty"/> when its values have changed. The getters
/// are read on the main thread.
/// </summary>
public abstract class RemoteSettingsIntegration : Behaviour
{
    /// <summary>
    /// Raised by <see cref="FireSettingsDirty"/> when the integration's values have changed. Adding and
    /// removing swap the handler list atomically, so both may be done from any thread; removing takes the
    /// last occurrence of a handler and does nothing for one that is not there.
    /// </summary>
    public event Action? OnSettingsDirty;

    /// <summary>Takes each set of <paramref name="defaults"/>, in array order, through the one-set <see cref="LoadDefaults(RemoteSettingsDefaults)"/>; a missing set is passed on as it is.</summary>
    public void LoadDefaults(RemoteSettingsDefaults?[] defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var set in defaults)
        {
            LoadDefaults(set);
        }
    }

    /// <summary>Takes one set of defaults (possibly none).</summary>
    public abstract void LoadDefaults(RemoteSettingsDefaults? defaults);

    /// <summary>Whether the integration holds a value for <paramref name="key"/>.</summary>
    public abstract bool HasSetting(string key);

    /// <summary>The current bool value of <paramref name="key"/>.</summary>
    public abstract bool GetBool(string key);

    /// <summary>The current 32-bit integer value of <paramref name="key"/>.</summary>
    public abstract int GetInt(string key);

    /// <summary>The current 64-bit integer value of <paramref name="key"/>.</summary>
    public abstract long GetLong(string key);

    /// <summary>The current 32-bit float value of <paramref name="key"/>.</summary>
    public abstract float GetFloat(string key);

    /// <summary>The current 64-bit float value of <paramref name="key"/>.</summary>
    public abstract double GetDouble(string key);

    /// <summary>The current text of <paramref name="key"/>; an integration may give none.</summary>
    public abstract string? GetString(string key);

    /// <summary>Raises <see cref="OnSettingsDirty"/> when a handler is set; a handler's exception reaches the caller.</summary>
    public void FireSettingsDirty() => OnSettingsDirty?.Invoke();

    /// <summary>The engine's creation call; nothing in the base.</summary>
    protected override void OnCreated()
    {
    }
}
