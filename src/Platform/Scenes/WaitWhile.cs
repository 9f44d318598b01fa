namespace Platform.Scenes;

/// <summary>Waits while the condition is true; it is checked once a frame, in the routine stage.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
