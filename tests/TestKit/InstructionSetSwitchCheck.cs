using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Xunit;
using Xunit.Abstractions;

namespace TestKit;

/// <summary>
/// The runtime's switches that take vector instructions away (DOTNET_EnableAVX512, DOTNET_EnableAVX2,
/// DOTNET_EnableAVX, DOTNET_EnableHWIntrinsic) took effect in this run. CI runs areas of the tests again with
/// some switched off, and each such run must prove its own switches: so every test project that CI runs again
/// derives a test class from this one, and the check passes inside that project's run, printing what the
/// runtime reports (CI reads that line from the run's results).
/// </summary>
public abstract class InstructionSetSwitchCheck(ITestOutputHelper output)
{
    [InstructionSetSwitchFact]
    public void TheInstructionSetsSwitchedOffAreOff()
    {
        output.WriteLine($"Vector512 {Vector512.IsHardwareAccelerated}, Vector256 {Vector256.IsHardwareAccelerated}, Vector128 {Vector128.IsHardwareAccelerated}, AVX-512F {Avx512F.IsSupported}, AVX2 {Avx2.IsSupported}, AVX {Avx.IsSupported}, FMA {Fma.IsSupported}");
        if (InstructionSetSwitchFactAttribute.IsOff("EnableAVX512"))
        {
            Assert.False(Vector512.IsHardwareAccelerated, "AVX-512 is switched off, yet 512-bit vectors are accelerated");
            Assert.False(Avx512F.IsSupported, "AVX-512 is switched off, yet AVX-512F is supported");
        }

        if (InstructionSetSwitchFactAttribute.IsOff("EnableAVX2"))
        {
            Assert.False(Vector512.IsHardwareAccelerated, "AVX2 is switched off, yet 512-bit vectors are accelerated");
            Assert.False(Vector256.IsHardwareAccelerated, "AVX2 is switched off, yet 256-bit vectors are accelerated");
            Assert.False(Avx2.IsSupported, "AVX2 is switched off, yet it is supported");
        }

        if (InstructionSetSwitchFactAttribute.IsOff("EnableAVX"))
        {
            Assert.False(Avx.IsSupported, "AVX is switched off, yet it is supported");
        }

        if (InstructionSetSwitchFactAttribute.IsOff("EnableHWIntrinsic"))
        {
            Assert.False(Vector128.IsHardwareAccelerated, "the vector instructions are switched off, yet 128-bit vectors are accelerated");
        }
    }
}
