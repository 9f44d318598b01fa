namespace Quarvel.Tutorials;

/// <summary>On mission selection: points at the first mission slot, then at the details box's start button.</summary>
public sealed class Step003 : MissionSlotStep
{
    public Step003()
        : base("MAIN_003", 0, "MAIN_003_CONT")
    {
    }
}
