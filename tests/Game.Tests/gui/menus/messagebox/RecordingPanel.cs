using Platform.Scenes;
using TestKit;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>
/// A content panel whose "Confirm" button answers through <see cref="MessageBoxPanel.FireButtonEvent"/>; it writes
/// its creation, its attachment to a box (with what the box shows of the title by then) and its answer to a log.
/// </summary>
public sealed class RecordingPanel : MessageBoxPanel
{
    /// <summary>The panel's own button.</summary>
    public BvButton? ConfirmButton;

    /// <summary>Where the panel writes; the current <see cref="DefaultLog"/> unless set.</summary>
    [NotAuthored]
    public CallLog Log { get; set; } = DefaultLog;

    /// <summary>The log of panels made from now on; each test sets its own.</summary>
    public static CallLog DefaultLog { get; set; } = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        Log.Add($"panel.Created (rect: {RectTransform is not null}, box: {MessageBox is not null})");
        ConfirmButton?.OnClick.AddListener(() => FireButtonEvent(() => Log.Add($"panel.Confirmed (closed first: {MessageBox is { IsStacked: false }})")));
    }

    protected override void OnMessageBoxSet()
        => Log.Add($"panel.MessageBoxSet (title bar: {MessageBox!.ShowTitle}, title: {MessageBox.Title})");
}
