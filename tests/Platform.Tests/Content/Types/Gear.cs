namespace Platform.Tests.Content;

/// <summary>A plain struct record, authored through its public auto-properties.</summary>
public struct Gear
{
    public Gear()
    {
        Ratio = 1f;
    }

    public float Ratio { get; set; }

    public int MaxRpm { get; set; }
}
