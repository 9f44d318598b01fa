using System.Reflection;
using Xunit.Sdk;

[assembly: Play.Tests.SameMathsLibraryCheck]

namespace Play.Tests;

/// <summary>
/// Before every test of the assembly: a row of a <see cref="SameMathsLibraryTheoryAttribute"/> theory that must run
/// here but cannot hold fails, with the reason it would have skipped for.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class SameMathsLibraryCheckAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        if (methodUnderTest.GetCustomAttribute<SameMathsLibraryTheoryAttribute>() is { Mismatch: { } mismatch })
        {
            throw new InvalidOperationException(
                $"{mismatch} CI says the pinned matches must run on this machine kind ({SameMathsLibraryTheoryAttribute.MustRunVariable}=1), where they were measured: "
                + "a changed MeasuredWith or MathsLibraryProbe is a fault here. When the probe was changed on purpose, copy its hash here into PinnedMatchTests.MeasuredWith.");
        }
    }
}
