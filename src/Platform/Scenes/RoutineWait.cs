namespace Platform.Scenes;

/// <summary>Base of the waits a routine can yield. Yielding null waits one frame.</summary>
public abstract class RoutineWait
{
}
