using Xunit;

namespace TestKit;

/// <summary>
/// A theory about what only Unix does (a process stopped and continued by signals, a file's name removed or its
/// folder renamed while the file is open): skipped on Windows, saying so.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "It is about what Unix does (signals, names moved under open files), which Windows does not do.";
        }
    }
}
