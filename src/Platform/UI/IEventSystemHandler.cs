namespace Platform.UI;

/// <summary>
/// Marks a component's pointer handler interfaces. The event system calls a handler on the nearest object,
/// at or above the one under the pointer, that has an enabled component implementing it, and on every
/// such component of that object.
/// </summary>
public interface IEventSystemHandler
{
}
