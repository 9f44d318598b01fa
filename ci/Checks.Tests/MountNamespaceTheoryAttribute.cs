using System.Diagnostics;

namespace Ci.Checks.Tests;

/// <summary>
/// A theory that mounts file systems in a mount namespace of its own (<c>unshare</c>, Linux), where no mount it makes
/// outlasts it: skipped, saying why, where none can be made.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MountNamespaceTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "mount namespaces are Linux's";
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["--mount", "--map-root-user", "true"]) { RedirectStandardError = true })!;
            var error = probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : $"unshare --mount --map-root-user failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"unshare cannot be started: {ex.Message}";
        }
    });

    public MountNamespaceTheoryAttribute()
    {
        if (WhyNot.Value is { } reason)
        {
            Skip = "No mount namespace can be made here: " + reason + ".";
        }
    }
}
