using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Xunit;
using Xunit.Abstractions;

namespace TestKit;

/// <summary>
/// The runtime's switches that take vector instructions away (DOTNET_EnableAVX512, DOTNET_EnableAVX2,
/// DOTNET_EnableAVX, DOTNET_EnableHWIntrinsic) took effect in this run. CI runs areas of the tests again with
/// some switched off, and each such run must prove its own switches: so every test project that CI runs again
/// derives a test class from this one, and the check passes inside that project's run. Where CI names the
/// instruction sets it switched off (<see cref="InstructionSetSwitchFactAttribute.SwitchedOffVariable"/>), the
/// check asserts exactly those, and fails on a name it does not know; elsewhere, those whose switch is 0.
/// </summary>
public abstract class InstructionSetSwitchCheck(ITestOutputHelper output)
{
    // Each instruction set by the name CI gives it, with the switch that turns it off and what must then be off.
    private static readonly (string Name, string Switch, Action Assert)[] Sets =
    [
        ("AVX512", "EnableAVX512", () =>
        {
            Assert.False(Vector512.IsHardwareAccelerated, "AVX-512 is switched off, yet 512-bit vectors are accelerated");
            Assert.False(Avx512F.IsSupported, "AVX-512 is switched off, yet AVX-512F is supported");
        }),
        ("AVX2", "EnableAVX2", () =>
        {
            Assert.False(Vector512.IsHardwareAccelerated, "AVX2 is switched off, yet 512-bit vectors are accelerated");
            Assert.False(Vector256.IsHardwareAccelerated, "AVX2 is switched off, yet 256-bit vectors are accelerated");
            Assert.False(Avx2.IsSupported, "AVX2 is switched off, yet it is supported");
        }),
        ("AVX", "EnableAVX", () => Assert.False(Avx.IsSupported, "AVX is switched off, yet it is supported")),
        ("HWIntrinsic", "EnableHWIntrinsic", () => Assert.False(Vector128.IsHardwareAccelerated, "the vector instructions are switched off, yet 128-bit vectors are accelerated")),
    ];

    [InstructionSetSwitchFact]
    public void TheInstructionSetsSwitchedOffAreOff()
    {
        output.WriteLine($"Vector512 {Vector512.IsHardwareAccelerated}, Vector256 {Vector256.IsHardwareAccelerated}, Vector128 {Vector128.IsHardwareAccelerated}, AVX-512F {Avx512F.IsSupported}, AVX2 {Avx2.IsSupported}, AVX {Avx.IsSupported}, FMA {Fma.IsSupported}");
        var named = InstructionSetSwitchFactAttribute.SwitchedOffByCi;
        foreach (var name in named ?? [])
        {
            Assert.True(
                Sets.Any(set => string.Equals(set.Name, name, StringComparison.OrdinalIgnoreCase)),
                $"{InstructionSetSwitchFactAttribute.SwitchedOffVariable} names '{name}', which is none of the instruction sets the check knows ({string.Join(", ", Sets.Select(s => s.Name))})");
        }

        foreach (var set in Sets)
        {
            var off = named is null
                ? InstructionSetSwitchFactAttribute.IsOff(set.Switch)
                : named.Contains(set.Name, StringComparer.OrdinalIgnoreCase);
            if (off)
            {
                set.Assert();
            }
        }
    }
}
