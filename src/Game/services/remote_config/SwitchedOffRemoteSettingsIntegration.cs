using UlvaneEngine.Core.Settings;

namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// An integration that is switched off: it ignores the defaults, holds no setting and never raises
/// <see cref="RemoteSettingsIntegration.OnSettingsDirty"/>, so no bound setting ever gets a remote value.
/// </summary>
public abstract class SwitchedOffRemoteSettingsIntegration : RemoteSettingsIntegration
{
    /// <summary>Ignores the set.</summary>
    public override void LoadDefaults(RemoteSettingsDefaults? defaults)
    {
    }

    /// <summary>False: no setting is held.</summary>
    public override bool HasSetting(string key) => false;

    /// <summary>False.</summary>
    public override bool GetBool(string key) => false;

    /// <summary>0.</summary>
    public override int GetInt(string key) => 0;

    /// <summary>0.</summary>
    public override long GetLong(string key) => 0;

    /// <summary>0.</summary>
    public override float GetFloat(string key) => 0f;

    /// <summary>0.</summary>
    public override double GetDouble(string key) => 0d;

    /// <summary>The empty text.</summary>
    public override string? GetString(string key) => string.Empty;
}
