namespace UlvaneEngine.Core.Settings;

/// <summary>A binder of one value type, as the remote-settings manager pushes to it.</summary>
public interface ISettingsBinder
{
    /// <summary>Calls the callbacks of every bound key that the integration holds with the key's current value.</summary>
    void PushValues();
}
