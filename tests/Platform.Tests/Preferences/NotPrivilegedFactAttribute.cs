namespace Platform.Tests.Preferences;

/// <summary>
/// A fact that relies on file permissions: skipped when the tests run as root (or elevated), where a
/// read-only folder or an unreadable file does not stop anything, and on Windows, where Unix modes do not apply.
/// </summary>
public sealed class NotPrivilegedFactAttribute : FactAttribute
{
    public NotPrivilegedFactAttribute()
    {
        if (Environment.IsPrivilegedProcess)
        {
            Skip = "File permissions do not bind a privileged process.";
        }
        else if (OperatingSystem.IsWindows())
        {
            Skip = "Uses Unix file modes.";
        }
    }
}
