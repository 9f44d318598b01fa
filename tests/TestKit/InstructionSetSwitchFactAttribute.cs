using Xunit;

namespace TestKit;

/// <summary>
/// A fact that runs only where instruction sets are switched off: where CI says which (<see cref="SwitchedOffVariable"/>),
/// or one of the runtime's instruction-set switches is set to 0.
/// </summary>
public sealed class InstructionSetSwitchFactAttribute : FactAttribute
{
    /// <summary>
    /// The variable in which CI names the instruction sets it switched off for a run, comma-separated
    /// ("AVX512,AVX2"): the switch check asserts exactly those.
    /// </summary>
    public const string SwitchedOffVariable = "INSTRUCTION_SETS_SWITCHED_OFF";

    public InstructionSetSwitchFactAttribute()
    {
        if (SwitchedOffByCi is null && !new[] { "EnableAVX512", "EnableAVX2", "EnableAVX", "EnableHWIntrinsic" }.Any(IsOff))
        {
            Skip = "No instruction set is switched off in this run.";
        }
    }

    /// <summary>The instruction sets CI says it switched off in this run, or null where it says none.</summary>
    public static IReadOnlyList<string>? SwitchedOffByCi =>
        Environment.GetEnvironmentVariable(SwitchedOffVariable) is { Length: > 0 } names
            ? names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            : null;

    /// <summary>The runtime reads its switches with either prefix; "0" switches an instruction set off.</summary>
    public static bool IsOff(string name) =>
        Environment.GetEnvironmentVariable("DOTNET_" + name) == "0" || Environment.GetEnvironmentVariable("COMPlus_" + name) == "0";
}
