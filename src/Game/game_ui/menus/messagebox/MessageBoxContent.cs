using Platform.Scenes;

namespace Quarvel.Gui.MessageBox;

/// <summary>Base of the older message box's contents: its buttons close the box that shows it, and it reports when it closes. Main thread only.</summary>
public abstract class MessageBoxContent : Behaviour
{
    /// <summary>Authored; nothing reads it.</summary>
    public bool DisableBackButton;

    private bool isShuttingDown;
    private MessageBox? messageBox;

    /// <summary>Raised when the content is closed: deactivated (not while the application quits) or taken out of its box.</summary>
    public event Action? OnClosed;

    /// <summary>The box that shows this content.</summary>
    [NotAuthored]
    public MessageBox? MessageBox
    {
        get => messageBox.OrNull();
        set => messageBox = value;
    }

    /// <summary>Raises <paramref name="eventHandler"/> when set; then closes the game's message box when it shows this content.</summary>
    public void FireButtonEvent(Action? eventHandler)
    {
        eventHandler?.Invoke();
        var box = MessageBox.Instance;
        if (box is not null && ReferenceEquals(box.MessageBoxContent, this))
        {
            box.Close();
        }
    }

    /// <summary>Raises <see cref="OnClosed"/> and clears it.</summary>
    public void FireClosedEvent()
    {
        var handler = OnClosed;
        OnClosed = null;
        handler?.Invoke();
    }

    /// <summary>Lets go of the content's own events. Empty in the base.</summary>
    public virtual void UnbindEvents()
    {
    }

    /// <summary>Deactivated: closed, unless the application is quitting.</summary>
    protected override void OnDeactivated()
    {
        if (!isShuttingDown)
        {
            OnClosed?.Invoke();
        }
    }

    /// <summary>From here on deactivation is no close.</summary>
    protected override void OnAppQuitting() => isShuttingDown = true;
}
