using Xunit;

namespace TestKit;

/// <summary>A theory about fifos and sockets (<see cref="SpecialFiles"/>): skipped, saying why, where none can be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SpecialFileTheoryAttribute : TheoryAttribute
{
    public SpecialFileTheoryAttribute()
    {
        if (SpecialFiles.WhyNoFifo is { } reason)
        {
            Skip = "No fifo or socket can be made here: " + reason + ".";
        }
    }
}
