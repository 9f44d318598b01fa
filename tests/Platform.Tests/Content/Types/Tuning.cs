namespace Platform.Tests.Content;

/// <summary>A nested plain record with defaults of its own.</summary>
public sealed class Tuning
{
    public float TopSpeed = 120f;
    public float[] Gears = [3.2f, 2.1f, 1.4f];
    public DriveMode Mode = DriveMode.Rear;
    public Gear? Reverse;
}
