using System.Globalization;

namespace Play.Tests;

/// <summary>
/// A theory whose rows were measured on a machine whose maths library gave <see cref="MathsLibraryProbe"/>'s
/// hash <c>measuredWith</c>: skipped, saying so, on a machine whose library gives other last bits, where the
/// rows cannot hold (the processor's instruction sets do not matter: the vector code gives the same bits
/// with any of them). Where CI says the rows must run (<see cref="MustRunVariable"/> is 1, on the machine kind
/// they were measured on), a changed hash or probe is a fault, not a skip: each row fails, saying so
/// (<see cref="SameMathsLibraryCheckAttribute"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SameMathsLibraryTheoryAttribute : TheoryAttribute
{
    /// <summary>The variable by which CI says the pinned matches must run here.</summary>
    public const string MustRunVariable = "PINNED_MATCHES_MUST_RUN";

    public SameMathsLibraryTheoryAttribute(ulong measuredWith)
    {
        var here = MathsLibraryProbe.Fingerprint;
        if (here == measuredWith)
        {
            return;
        }

        var reason = string.Create(CultureInfo.InvariantCulture, $"This machine's maths library gives other last bits (probe 0x{here:X16}) than the one the rows were measured with (0x{measuredWith:X16}).");
        if (Environment.GetEnvironmentVariable(MustRunVariable) == "1")
        {
            Mismatch = reason;
        }
        else
        {
            Skip = reason;
        }
    }

    /// <summary>Why the rows cannot hold where they must run, or null where they can (or skip).</summary>
    public string? Mismatch { get; }
}
