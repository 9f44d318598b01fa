using UlvaneEngine.Debugging;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// The log category "remote_settings" (tag "Remote Settings", inheriting the global verbosity), shared by
/// the settings manager and the remote-settings binders. Made once, here, because a second category with
/// the same id would be refused by the registry.
/// </summary>
internal static class RemoteSettingsLog
{
    public static readonly LogCategory Lc = new("remote_settings", "Remote Settings", null);
}
