namespace Platform.Scenes;

/// <summary>Waits until the condition is true; it is checked once a frame, in the routine stage.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
