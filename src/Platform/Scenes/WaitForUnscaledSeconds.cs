namespace Platform.Scenes;

/// <summary>Waits for a number of seconds of unscaled frame time (it runs on while the game is paused).</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}
