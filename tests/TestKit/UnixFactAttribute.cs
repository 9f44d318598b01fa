using Xunit;

namespace TestKit;

/// <summary>A fact about what the system calls of Unix do: skipped on Windows, saying so.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "It is about the system calls of Unix, which Windows does not have.";
        }
    }
}
