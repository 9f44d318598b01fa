namespace Play.Tests;

/// <summary>
/// A theory that runs the built program as another user than the test's (<see cref="PlayProgram.StartAs"/>):
/// that takes a privileged Linux process with setpriv, and a build the other user may read. Skipped, saying why,
/// where it cannot be done.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> CannotRunAsAnother = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "only root on Linux runs a program as another user here";
        }

        try
        {
            // The other user must reach the runtime, the build and the content: its help reads all three.
            using var help = PlayProgram.StartAs(new Dictionary<string, string> { ["HOME"] = Path.GetTempPath() }, "--help");
            var (code, _, error) = PlayProgram.Finish(help);
            return code == 0 ? null : $"the build cannot be run as user {PlayProgram.OtherUser} (exit code {code}: {error})";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return "setpriv cannot be started: " + ex.Message;
        }
    });

    public OtherUserTheoryAttribute()
    {
        if (CannotRunAsAnother.Value is { } reason)
        {
            Skip = "The program cannot be run as another user here: " + reason + ".";
        }
    }
}
