namespace Quarvel.Tutorials;

/// <summary>On mission selection after the first match: points at the third mission slot (the oval), then at the details box's start button.</summary>
public sealed class Step008 : MissionSlotStep
{
    public Step008()
        : base("MAIN_008", 2, "MAIN_008_CONT")
    {
    }
}
