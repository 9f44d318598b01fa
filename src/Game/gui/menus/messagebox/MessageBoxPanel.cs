using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Base of the content panels the <see cref="MessageBox"/> shows in place of its text (see
/// <see cref="MessageBox.Show{T}(T)"/>). A panel decides whether the box shows its title bar and, when it
/// does, the title; its own buttons go through <see cref="FireButtonEvent"/>, so the box's
/// close-after-selection applies to them too. Main thread only.
/// </summary>
public class MessageBoxPanel : Behaviour
{
    private RectTransform? rectTransform;
    private MessageBox? messageBox;

    /// <summary>Whether the box shows its title bar while it shows this panel.</summary>
    public bool ShowTitle;

    /// <summary>The box's title while it shows this panel, when <see cref="ShowTitle"/> is on.</summary>
    public string Title = string.Empty;

    /// <summary>The panel's UI rectangle, cached at creation; null when the panel has none.</summary>
    public RectTransform? RectTransform => rectTransform.OrNull();

    /// <summary>The box that shows this panel, or null; setting it runs <see cref="SetMessageBox"/>.</summary>
    [NotAuthored]
    public MessageBox? MessageBox
    {
        get => messageBox.OrNull();
        set => SetMessageBox(value);
    }

    /// <summary>
    /// Attaches the panel to <paramref name="newMessageBox"/>: the box's title bar follows <see cref="ShowTitle"/>
    /// and, when that is on, the box takes <see cref="Title"/>; then <see cref="OnMessageBoxSet"/> runs. A null
    /// (or destroyed) box only detaches the panel.
    /// </summary>
    public void SetMessageBox(MessageBox? newMessageBox)
    {
        messageBox = newMessageBox;
        var box = newMessageBox.OrNull();
        if (box is null)
        {
            return;
        }

        box.ShowTitle = ShowTitle;
        if (ShowTitle)
        {
            box.SetTitle(Title);
        }

        OnMessageBoxSet();
    }

    /// <summary>
    /// The box's <see cref="MessageBox.FireButtonEvent"/>: closes the box first when it closes after a selection,
    /// then runs <paramref name="action"/>. A panel shown outside any box just runs the action.
    /// </summary>
    public void FireButtonEvent(Action? action)
    {
        var box = MessageBox;
        if (box is null)
        {
            action?.Invoke();
            return;
        }

        box.FireButtonEvent(action);
    }

    /// <summary>Closes the box that shows this panel; nothing without one.</summary>
    public void Close() => MessageBox?.Close();

    /// <summary>Caches the panel's UI rectangle. Derived panels call the base first.</summary>
    protected override void OnCreated() => rectTransform = Transform as RectTransform;

    /// <summary>Runs once the panel has been attached to a box (its title settings applied). Empty here.</summary>
    protected virtual void OnMessageBoxSet()
    {
    }
}
