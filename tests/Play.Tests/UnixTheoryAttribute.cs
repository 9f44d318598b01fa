namespace Play.Tests;

/// <summary>A theory that stops and continues a process of the program by signals, which only Unix has: skipped elsewhere, saying so.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "A process is stopped and continued by the signals of Unix, which Windows does not have.";
        }
    }
}
