using System.Reflection;
using Xunit.Sdk;

[assembly: Play.Tests.LeftMountsCheck]

namespace Play.Tests;

/// <summary>
/// After every test of the assembly: a small file system that its end could not unmount fails the test that left
/// it, naming the folder, in the same result as (and after) the test's own failure, if it had one.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LeftMountsCheckAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        if (SmallFileSystem.TakeLeftMounts() is { Count: > 0 } left)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, left));
        }
    }
}
