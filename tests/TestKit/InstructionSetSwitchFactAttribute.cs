using Xunit;

namespace TestKit;

/// <summary>A fact that runs only where one of the runtime's instruction-set switches is set to 0.</summary>
public sealed class InstructionSetSwitchFactAttribute : FactAttribute
{
    public InstructionSetSwitchFactAttribute()
    {
        if (!new[] { "EnableAVX512", "EnableAVX2", "EnableAVX", "EnableHWIntrinsic" }.Any(IsOff))
        {
            Skip = "No instruction set is switched off in this run.";
        }
    }

    /// <summary>The runtime reads its switches with either prefix; "0" switches an instruction set off.</summary>
    public static bool IsOff(string name) =>
        Environment.GetEnvironmentVariable("DOTNET_" + name) == "0" || Environment.GetEnvironmentVariable("COMPlus_" + name) == "0";
}
