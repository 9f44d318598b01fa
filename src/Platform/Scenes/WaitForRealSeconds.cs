namespace Platform.Scenes;

/// <summary>Waits for a number of seconds of real time since start-up (in stepped mode, the host's simulated real time).</summary>
public sealed class WaitForRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}
