using System.Globalization;
using System.Reflection;
using Platform.Scenes;
using UlvaneEngine.Debugging;
using UlvaneEngine.RemoteConfig;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// The persistent manager that binds typed settings to a remote-settings integration. Its creation step
/// copies the authored integration template under the manager, hands the copy the default sets found under
/// "Settings" in the resource folders (the game folder's first), and builds one binder per value type.
/// A bound callback gets the key's value at once when the integration holds it, and again each time the
/// integration reports new values. Without an integration template remote settings stay disabled and binds
/// do nothing. Main thread only.
/// </summary>
public class RemoteSettingsManager : Manager<RemoteSettingsManager>
{
    /// <summary>The folder, inside both resource folders, that holds the default sets.</summary>
    public const string DefaultSettingsPath = "Settings";

    private const string IntegrationFailedFormat =
        "Encountered unexpected \"{0}\" whilst loading remote settings integration \"{1}\". Stack trace: {2}";

    private readonly List<ISettingsBinder> settingsBinders = new(6);
    private RemoteSettingsIntegration? integration;
    private SettingBinder<bool>? boolBinder;
    private SettingBinder<int>? intBinder;
    private SettingBinder<long>? longBinder;
    private SettingBinder<float>? floatBinder;
    private SettingBinder<double>? doubleBinder;
    private SettingBinder<string?>? stringBinder;

    /// <summary>The category of the remote-settings lines, shared with the settings manager.</summary>
    public static LogCategory LogCategory => RemoteSettingsLog.Lc;

    /// <summary>Template setting: the integration to copy (the root component of a template); none leaves remote settings disabled.</summary>
    public RemoteSettingsIntegration? IntegrationTemplate { get; set; }

    /// <summary>Set at the creation step when there is an integration template; the manager never clears it.</summary>
    [NotAuthored]
    public bool AreRemoteSettingsEnabled { get; set; }

    /// <summary>The copy of the integration template; null before the creation step, without a template, or when copying it failed.</summary>
    public RemoteSettingsIntegration? Integration => integration.OrNull();

    public override bool IsPersistentManager => true;

    /// <summary>Whether the integration holds a value for <paramref name="key"/>; false while remote settings are disabled or there is no integration.</summary>
    public bool HasSetting(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return AreRemoteSettingsEnabled && integration.IsAlive() && integration.HasSetting(key);
    }

    /// <summary>Binds <paramref name="callback"/> to the bool setting <paramref name="key"/>.</summary>
    public void BindBool(string key, SettingBinder<bool>.SettingCallbackHandler callback) => BindSetting(key, boolBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the bool setting <paramref name="key"/>.</summary>
    public void UnbindBool(string key, SettingBinder<bool>.SettingCallbackHandler callback) => UnbindSetting(key, boolBinder, callback);

    /// <summary>Binds <paramref name="callback"/> to the 32-bit integer setting <paramref name="key"/>.</summary>
    public void BindInt(string key, SettingBinder<int>.SettingCallbackHandler callback) => BindSetting(key, intBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the 32-bit integer setting <paramref name="key"/>.</summary>
    public void UnbindInt(string key, SettingBinder<int>.SettingCallbackHandler callback) => UnbindSetting(key, intBinder, callback);

    /// <summary>Binds <paramref name="callback"/> to the 64-bit integer setting <paramref name="key"/>.</summary>
    public void BindLong(string key, SettingBinder<long>.SettingCallbackHandler callback) => BindSetting(key, longBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the 64-bit integer setting <paramref name="key"/>.</summary>
    public void UnbindLong(string key, SettingBinder<long>.SettingCallbackHandler callback) => UnbindSetting(key, longBinder, callback);

    /// <summary>Binds <paramref name="callback"/> to the 32-bit float setting <paramref name="key"/>.</summary>
    public void BindFloat(string key, SettingBinder<float>.SettingCallbackHandler callback) => BindSetting(key, floatBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the 32-bit float setting <paramref name="key"/>.</summary>
    public void UnbindFloat(string key, SettingBinder<float>.SettingCallbackHandler callback) => UnbindSetting(key, floatBinder, callback);

    /// <summary>Binds <paramref name="callback"/> to the 64-bit float setting <paramref name="key"/>.</summary>
    public void BindDouble(string key, SettingBinder<double>.SettingCallbackHandler callback) => BindSetting(key, doubleBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the 64-bit float setting <paramref name="key"/>.</summary>
    public void UnbindDouble(string key, SettingBinder<double>.SettingCallbackHandler callback) => UnbindSetting(key, doubleBinder, callback);

    /// <summary>Binds <paramref name="callback"/> to the text setting <paramref name="key"/> (an integration may give no text).</summary>
    public void BindString(string key, SettingBinder<string?>.SettingCallbackHandler callback) => BindSetting(key, stringBinder, callback);

    /// <summary>Unbinds <paramref name="callback"/> from the text setting <paramref name="key"/>.</summary>
    public void UnbindString(string key, SettingBinder<string?>.SettingCallbackHandler callback) => UnbindSetting(key, stringBinder, callback);

    /// <summary>
    /// <paramref name="binder"/>.Bind while remote settings are enabled; otherwise nothing, and the callback
    /// is not kept. Also nothing when the binders were never built (copying the integration failed).
    /// </summary>
    public void BindSetting<T>(string key, SettingBinder<T>? binder, SettingBinder<T>.SettingCallbackHandler callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (AreRemoteSettingsEnabled && binder is not null)
        {
            binder.Bind(key, callback);
        }
    }

    /// <summary><paramref name="binder"/>.Unbind while remote settings are enabled; otherwise nothing.</summary>
    public void UnbindSetting<T>(string key, SettingBinder<T>? binder, SettingBinder<T>.SettingCallbackHandler callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (AreRemoteSettingsEnabled && binder is not null)
        {
            binder.Unbind(key, callback);
        }
    }

    /// <summary>
    /// Copies the integration template under the manager's object, follows the copy's settings-dirty
    /// notification and builds the six binders over the copy's own operations. Without a template nothing
    /// happens; when the copy fails, an error is logged and there is no integration and no binder.
    /// </summary>
    public void LoadIntegration()
    {
        var template = IntegrationTemplate;
        if (!template.IsAlive())
        {
            return;
        }

        AreRemoteSettingsEnabled = true;
        RemoteSettingsIntegration copy;
        try
        {
            copy = Instantiate(template, Transform);
        }
        catch (Exception ex)
        {
            // The host builds components by reflection: report what the integration itself threw.
            var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            BvDebug.LogError(
                LogCategory,
                string.Format(CultureInfo.InvariantCulture, IntegrationFailedFormat, cause.Message, template.Name, cause.StackTrace),
                this);
            return;
        }

        integration = copy;
        copy.OnSettingsDirty += OnSettingsDirty;

        // Bound to the copy, so an integration's own versions of these operations answer.
        boolBinder = AddBinder(new SettingBinder<bool>(copy.HasSetting, copy.GetBool));
        intBinder = AddBinder(new SettingBinder<int>(copy.HasSetting, copy.GetInt));
        longBinder = AddBinder(new SettingBinder<long>(copy.HasSetting, copy.GetLong));
        floatBinder = AddBinder(new SettingBinder<float>(copy.HasSetting, copy.GetFloat));
        doubleBinder = AddBinder(new SettingBinder<double>(copy.HasSetting, copy.GetDouble));
        stringBinder = AddBinder(new SettingBinder<string?>(copy.HasSetting, copy.GetString));
    }

    /// <summary>
    /// Hands the integration every default set under <see cref="DefaultSettingsPath"/> of both resource
    /// folders (a game set hides a framework set of the same name), once, when there is at least one.
    /// Nothing without an integration.
    /// </summary>
    public virtual void LoadDefaultSettings()
    {
        if (!integration.IsAlive())
        {
            return;
        }

        var defaults = ResourcesManager.LoadAll<RemoteSettingsDefaults>(DefaultSettingsPath, ResourcesManager.LoadMode.PreferGameAssets);
        if (defaults.Length > 0)
        {
            integration.LoadDefaults(defaults);
        }
    }

    /// <summary>The creation step: the base step, then the integration, then its defaults.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        LoadIntegration();
        LoadDefaultSettings();
    }

    /// <summary>The integration reported changed settings: every binder pushes its bound keys, in type order.</summary>
    public void OnSettingsDirty()
    {
        foreach (var binder in settingsBinders)
        {
            binder.PushValues();
        }
    }

    private SettingBinder<T> AddBinder<T>(SettingBinder<T> binder)
    {
        settingsBinders.Add(binder);
        return binder;
    }
}
