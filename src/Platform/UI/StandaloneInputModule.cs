using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The pointer input of the event system on the same object: while it is disabled, the event system reads
/// no pointers (and switching it off forgets them). An event system without one reads pointers on its own.
/// Main thread only.
/// </summary>
public sealed class StandaloneInputModule : Behaviour
{
    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        if (GetComponent<EventSystem>() is { } events && ReferenceEquals(EventSystem.Current, events))
        {
            events.Forget();
        }
    }
}
