namespace Platform.Scenes;

/// <summary>Waits for a number of seconds of scaled time (it stands still while the game is paused).</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}
