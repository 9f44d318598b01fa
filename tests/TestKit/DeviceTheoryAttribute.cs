using Xunit;

namespace TestKit;

/// <summary>A theory about copies of devices (<see cref="SpecialFiles"/>): skipped, saying why, where none can be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DeviceTheoryAttribute : TheoryAttribute
{
    public DeviceTheoryAttribute()
    {
        if (SpecialFiles.WhyNoDevice is { } reason)
        {
            Skip = "No copy of a device can be made here: " + reason + ".";
        }
    }
}
