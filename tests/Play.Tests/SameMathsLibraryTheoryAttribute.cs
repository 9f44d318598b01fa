using System.Globalization;

namespace Play.Tests;

/// <summary>
/// A theory whose rows were measured on a machine whose maths library gave <see cref="MathsLibraryProbe"/>'s
/// hash <c>measuredWith</c>: skipped, saying so, on a machine whose library gives other last bits, where the
/// rows cannot hold (the processor's instruction sets do not matter: the vector code gives the same bits
/// with any of them).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SameMathsLibraryTheoryAttribute : TheoryAttribute
{
    public SameMathsLibraryTheoryAttribute(ulong measuredWith)
    {
        var here = MathsLibraryProbe.Fingerprint;
        if (here != measuredWith)
        {
            Skip = string.Create(CultureInfo.InvariantCulture, $"This machine's maths library gives other last bits (probe 0x{here:X16}) than the one the rows were measured with (0x{measuredWith:X16}).");
        }
    }
}
