namespace Platform.Scenes;

/// <summary>Waits until at least one fixed (physics) step has run since the wait began.</summary>
public sealed class WaitForNextFixedStep : RoutineWait
{
    /// <summary>One shared instance: the wait holds no state of its own.</summary>
    public static WaitForNextFixedStep Instance { get; } = new();
}
